using System.Globalization;
using Skidline.Engine;
using Skidline.Engine.Hosts;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Scenes;

namespace Skidline.Bench;

/// <summary>
/// What each camera of a level draws a second into the autopilot's drive, counted by the object that owns each
/// renderer (its topmost parent below the scene) and by material: where a level's draw calls come from.
/// <c>--draw-list [LEVEL] [SECONDS]</c> under a display.
/// </summary>
public static class DrawListReport
{
    public static int Run(string[] args)
    {
        int level = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) - 1 : 0;
        using var w = ShippedFrameBench.OpenWindow(out var dir);
        // --starts N: the level opened N times, the report on the last (what later starts add).
        int starts = Array.IndexOf(args, "--starts") is int k and > 0 && k + 1 < args.Length ? int.Parse(args[k + 1], CultureInfo.InvariantCulture) : 1;
        for (int i = 0; i < starts; i++)
        {
            ShippedFrameBench.Drive(w, level, 0);
            var st = RenderingState.Of(w.Context);
            Console.WriteLine("start " + (i + 1) + ": renderers " + st.Renderers.Count + ", cameras " + st.Cameras.Count + ", lights " + st.Lights.Count
                + " (" + string.Join(", ", st.Lights.Select(l => l.name + (l.isActiveAndEnabled ? "" : " off"))) + "), objects " + Skidline.Engine.Objects.Object.FindObjectsOfType<GameObject>().Length
);
        }
        // Further along the route: <c>--draw-list LEVEL SECONDS</c>.
        float seconds = args.Length > 2 && args[2] != "--starts" ? float.Parse(args[2], CultureInfo.InvariantCulture) : 0f;
        for (int i = 0; i < (int)(seconds / ShippedFrameBench.Step); i++) w.Step(ShippedFrameBench.Step);
        Console.WriteLine("draw calls in the last frame: " + w.Renderer.DrawCalls);
        // Each pass of the next frame: its draws and the triangles they send.
        var capture = new Skidline.Engine.Rendering.Raylib.FrameCapture();
        w.Renderer.Capture = capture;
        w.Step(ShippedFrameBench.Step);
        w.Renderer.Capture = null;
        foreach (var pass in capture.Passes)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "pass {0} {1}x{2}: {3} draws, {4} triangles", pass.Kind, pass.Width, pass.Height,
                pass.Draws.Count, pass.Draws.Sum(d => (long)d.Mesh.SubMesh(d.SubMesh).Length / 3)));
        // Each pass's heaviest meshes: where its triangles come from.
        foreach (var pass in capture.Passes)
        {
            Console.WriteLine("  heaviest in " + pass.Kind + " " + pass.Width + "x" + pass.Height + ":");
            foreach (var g in pass.Draws.GroupBy(d => d.Mesh.name).Select(g => (Name: g.Key, Draws: g.Count(), Tris: g.Sum(d => (long)d.Mesh.SubMesh(d.SubMesh).Length / 3)))
                         .OrderByDescending(g => g.Tris).ThenBy(g => g.Name, StringComparer.Ordinal).Take(10))
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "    {0,6} triangles in {1,2} draws  {2}", g.Tris, g.Draws, g.Name));
        }
        // The shadow map's casters, largest first: how much ground each covers.
        foreach (var pass in capture.Passes.Where(p => p.Kind == Skidline.Engine.Rendering.Raylib.FrameCapture.PassKind.Shadow))
            foreach (var d in pass.Draws.Select(d => (d.Mesh.name, Box: d.Mesh.bounds.Transformed(d.Model))).OrderByDescending(d => d.Box.size.X * d.Box.size.Z).Take(12))
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  caster {0}: {1:0} x {2:0} x {3:0} m", d.name, d.Box.size.X, d.Box.size.Y, d.Box.size.Z));
        var state = RenderingState.Of(w.Context);
        var items = new List<DrawItem>();
        foreach (var camera in state.Cameras.ToList())
        {
            if (!camera.isActiveAndEnabled) continue;
            RenderList.Build(camera, state, items);
            Console.WriteLine("camera " + camera.gameObject.name + ": " + items.Count + " slots");
            foreach (var g in items.GroupBy(i => Owner(i.Renderer.gameObject) + " | " + i.Material.name + " | " + Components(i.Renderer.gameObject)).OrderByDescending(g => g.Count()))
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,4}  {1}", g.Count(), g.Key));
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

    // What keeps a renderer out of the level's merged meshes: the components on it and its parents.
    private static string Components(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is not Transform and not MeshFilter and not MeshRenderer) names.Add(t.gameObject.name + ":" + c.GetType().Name);
        return string.Join(", ", names.Take(4));
    }

    private static string Owner(GameObject go)
    {
        var t = go.transform;
        string path = go.name;
        while (t.parent is not null) { t = t.parent; path = t.gameObject.name + "/" + path; }
        var parts = path.Split('/');
        return parts.Length > 2 ? parts[0] + "/" + parts[1] + "/…" : path;
    }
}

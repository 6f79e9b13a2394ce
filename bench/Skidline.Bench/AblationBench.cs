using System.Diagnostics;
using System.Globalization;
using Skidline.Cameras;
using Skidline.Engine;
using Skidline.Engine.Hosts;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Scenes;
using RL = Raylib_cs;

namespace Skidline.Bench;

/// <summary>
/// What each part of the first-run look costs: one level driven by the autopilot, frames timed in interleaved
/// rounds with one feature taken away at a time (smoothing, shadows, the mirror's picture, highlights, the interface,
/// the car, passes handed to the renderer as they finish), and each other quality level. The machine's load
/// moves every variant alike, so the differences hold better than single figures.
/// <c>--ablate [LEVEL]</c> under a display.
/// </summary>
public static class AblationBench
{
    public static int Run(string[] args)
    {
        int level = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) - 1 : 0;
        var dir = Path.Combine(Path.GetTempPath(), "skidline-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var w = new WindowHost(new EngineOptions { DataDir = dir, LogToConsole = false });
        GameScenes.Register(w.Context.Scenes);
        Console.WriteLine(ShippedFrameBench.Header(w));
        ShippedFrameBench.Drive(w, level, 0);
        RL.Raylib.SetTargetFPS(0);
        var quality = RenderingState.Of(w.Context).Quality;
        var b = QualityState.Levels[0];
        var variants = new (string Name, QualityLevel Q, bool Mirror, Scene Scene)[]
        {
            ("level 0 as shipped", b, true, Scene.All),
            ("no smoothing", b with { AntiAliasing = 0 }, true, Scene.All),
            ("edge filter on", b with { SoftwareEdgeFilter = true }, true, Scene.All),
            ("no shadows", b with { Shadows = LightShadows.None }, true, Scene.All),
            ("no mirror picture", b, false, Scene.All),
            ("4 shadow lookups", b with { Shadows = LightShadows.Soft }, true, Scene.All),
            ("2048 shadow map", b with { ShadowResolution = 2048 }, true, Scene.All),
            ("no highlights", b with { SpecularHighlights = false }, true, Scene.All),
            ("no interface", b, true, Scene.NoInterface),
            ("no car effects", b, true, Scene.NoEffects),
            ("interface not painted", b, true, Scene.Unpainted),
            ("car not drawn", b, true, Scene.NoCar),
            ("passes not handed over", b, true, Scene.Held),
            ("bare: none of them", b with { AntiAliasing = 0, Shadows = LightShadows.None }, false, Scene.All),
            ("quality 1", QualityState.Levels[1], true, Scene.All),
            ("quality 2", QualityState.Levels[2], true, Scene.All),
            ("quality 3", QualityState.Levels[3], true, Scene.All),
            ("quality 4", QualityState.Levels[4], true, Scene.All),
            ("quality 5", QualityState.Levels[5], true, Scene.All),
        };
        var canvases = Skidline.Engine.Objects.Object.FindObjectsOfType<Skidline.Engine.UI.Canvas>().Where(c => c.enabled).ToList();
        var carRenderers = GameObject.FindWithTag("Player") is { } car ? car.GetComponentsInChildren<MeshRenderer>().Where(r => r.enabled).ToList() : new List<MeshRenderer>();
        var uiDraw = w.Context.GetSystem<Skidline.Engine.UI.UiDrawSystem>()!;
        var effects = Skidline.Engine.Objects.Object.FindObjectsOfType<Skidline.Gameplay.CarEffects>().Where(c => c.enabled).ToList();
        var times = variants.Select(_ => new List<double>()).ToArray();
        var sw = new Stopwatch();
        for (int round = 0; round < 6; round++)
            for (int v = 0; v < variants.Length; v++)
            {
                quality.Trial = variants[v].Q;
                foreach (var m in Skidline.Engine.Objects.Object.FindObjectsOfType<MirrorReflection>()) m.enableMirrorReflection = variants[v].Mirror;
                foreach (var c in canvases) c.enabled = variants[v].Scene != Scene.NoInterface;
                foreach (var e in effects) e.enabled = variants[v].Scene != Scene.NoEffects;
                w.Renderer.HandOverPasses = w.Renderer.SoftwareRenderer && variants[v].Scene != Scene.Held;
                foreach (var r in carRenderers) r.enabled = variants[v].Scene != Scene.NoCar;
                uiDraw.painter = variants[v].Scene == Scene.Unpainted ? new NoPainter() : Skidline.Engine.UI.RaylibUiPainter.Shared;
                for (int i = 0; i < 5; i++) w.Step(ShippedFrameBench.Step);
                for (int i = 0; i < 40; i++)
                {
                    sw.Restart();
                    w.Step(ShippedFrameBench.Step);
                    times[v].Add(sw.Elapsed.TotalMilliseconds);
                }
            }
        quality.Trial = null;
        Console.WriteLine("level " + (level + 1) + "                median     p95     p99  (ms)");
        for (int v = 0; v < variants.Length; v++) Console.WriteLine(variants[v].Name.PadRight(22) + FrameStats.Of(times[v]).Row());
        Console.WriteLine("Load at the end: " + ShippedFrameBench.LoadAverage());
        return 0;
    }

    // What of the scene a variant keeps.
    private enum Scene { All, NoInterface, NoEffects, Unpainted, NoCar, Held }

    // Lays out and handles the interface as usual but paints nothing.
    private sealed class NoPainter : Skidline.Engine.UI.IUiPainter
    {
        public void SetTransform(System.Numerics.Matrix3x2 localToWindow) { }
        public void FillRect(Skidline.Engine.UI.Rect r, Color color) { }
        public void FillRoundedRect(Skidline.Engine.UI.Rect r, float radius, Color color) { }
        public void StrokeRoundedRect(Skidline.Engine.UI.Rect r, float radius, float thickness, Color color) { }
        public void FillCircle(System.Numerics.Vector2 center, float radius, Color color) { }
        public void FillRing(System.Numerics.Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) { }
        public void FillTriangle(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c, Color color) { }
        public void FillPolygon(ReadOnlySpan<System.Numerics.Vector2> points, Color color) { }
        public void Line(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float thickness, Color color) { }
        public void DrawTexture(Texture2D texture, Skidline.Engine.UI.Rect source, Skidline.Engine.UI.Rect dest, Color tint) { }
        public void DrawTexturedPolygon(Texture2D texture, ReadOnlySpan<System.Numerics.Vector2> points, ReadOnlySpan<System.Numerics.Vector2> uvs, Color tint) { }
        public void DrawText(string text, System.Numerics.Vector2 position, float size, bool bold, Color color) { }
        public void PushClip(Skidline.Engine.UI.Rect local) { }
        public void PopClip() { }
    }
}

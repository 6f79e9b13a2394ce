/*
 * Steps one open window through a scripted drive again and again, changes rendering switches
 * between batches of frames, and prints frame-time statistics for each variant. Run builds the
 * variant table, then gives each variant a turn in each round: restart the drive if it is over,
 * set the switches, let a few frames pass, time the next ones. LevelParts holds the live objects
 * those switches act on, so it has to be found again after each restart. Interface variants work
 * by swapping the painter of the interface's draw system: PartPainter forwards a chosen subset of
 * calls to the shared painter, while CensusPainter only lists them.
 */
using System.Diagnostics;
using System.Globalization;
using Skidline.Automation;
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
        // The level is counted from 1 on the command line and from 0 inside: "--ablate 3" gives
        // index 2, and no argument gives index 0.
        int level = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) - 1 : 0;
        // --from SECONDS drives on before timing (to where crates have burst); --only "a,b" keeps those variants;
        // --rounds N times each variant N times 40 frames (6 unless given).
        float from = 0f;
        // Null means no filter, so the whole table runs.
        string[]? only = null;
        int rounds = 6;
        // Options are looked for from the third argument on, after the level, and need a value
        // behind them. In "--ablate 3 --rounds 2", i = 2 finds "--rounds" and reads "2" from
        // args[3]; an option standing last is passed over.
        for (int i = 2; i + 1 < args.Length; i++)
        {
            if (args[i] == "--from") from = float.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--only") only = args[i + 1].Split(',');
            if (args[i] == "--rounds") rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        using var w = ShippedFrameBench.OpenWindow(out var dir);
        Console.WriteLine(ShippedFrameBench.Header(w));
        // Rounds of every variant outlast a short level: each time the autopilot finishes, the level is driven again
        // from the start, so no round times the outcome screen in place of the drive.
        Autopilot Start()
        {
            var pilot = ShippedFrameBench.Drive(w, level, 0);
            // The cast drops any fraction of a step, so the drive goes on for at most the seconds
            // asked for. These steps come before any stopwatch runs.
            for (int i = 0; i < (int)(from / ShippedFrameBench.Step); i++) w.Step(ShippedFrameBench.Step);
            // Zero lifts raylib's frame cap; with a cap, the wait at the end of a frame would hide
            // the differences between variants.
            RL.Raylib.SetTargetFPS(0);
            return pilot;
        }
        // The first drive has to come before the lookups below: the level's parts and the
        // interface's draw system are there only once a scene is open.
        var pilot = Start();
        var quality = RenderingState.Of(w.Context).Quality;
        // The base that most rows vary. Each "with" makes a changed copy, so the shared Levels
        // entry stays as it is for the other rows.
        var b = QualityState.Levels[0];
        // A row is a label, a quality level, whether the mirrors reflect, and one Scene switch.
        // Most rows differ from the first in one thing, so subtracting the first row's time gives
        // that thing's cost; "bare" drops smoothing, shadows and mirrors together, and the last
        // rows swap the whole quality level.
        var variants = new (string Name, QualityLevel Q, bool Mirror, Scene Scene)[]
        {
            ("level 0 as shipped", b, true, Scene.All),
            ("no smoothing", b with { AntiAliasing = 0 }, true, Scene.All),
            ("edge filter on", b with { SoftwareEdgeFilter = true }, true, Scene.All),
            ("no shadows", b with { Shadows = LightShadows.None }, true, Scene.All),
            ("no mirror picture", b, false, Scene.All),
            ("mirror every frame", b with { SoftwareReflectionInterval = 1 }, true, Scene.All),
            ("4 shadow lookups", b with { Shadows = LightShadows.Soft }, true, Scene.All),
            ("2048 shadow map", b with { ShadowResolution = 2048 }, true, Scene.All),
            ("512 shadow map", b with { ShadowResolution = 512 }, true, Scene.All),
            ("no highlights", b with { SpecularHighlights = false }, true, Scene.All),
            ("no interface", b, true, Scene.NoInterface),
            ("no car effects", b, true, Scene.NoEffects),
            ("interface not painted", b, true, Scene.Unpainted),
            ("interface: text only", b, true, Scene.TextOnly),
            ("interface: no text", b, true, Scene.NoText),
            ("interface: no pictures", b, true, Scene.NoTextures),
            ("interface: no clipping", b, true, Scene.NoClips),
            ("shapes on the font's texture", b, true, Scene.FontShapes),
            ("square corners", b, true, Scene.Square),
            ("interface drawn a call a shape", b, true, Scene.Flushed),
            ("interface clipped away", b, true, Scene.Clipped),
            ("car not drawn", b, true, Scene.NoCar),
            ("on-screen controls faded", b, true, Scene.NoTouch),
            ("shadow map with no casters", b, true, Scene.NoCasters),
            ("shadow map not drawn ahead", b, true, Scene.NoAhead),
            ("mirror picture not drawn ahead", b, true, Scene.MirrorNow),
            ("passes not handed over", b, true, Scene.Held),
            ("bare: none of them", b with { AntiAliasing = 0, Shadows = LightShadows.None }, false, Scene.All),
            ("quality 1", QualityState.Levels[1], true, Scene.All),
            ("quality 2", QualityState.Levels[2], true, Scene.All),
            ("quality 3", QualityState.Levels[3], true, Scene.All),
            ("quality 4", QualityState.Levels[4], true, Scene.All),
            ("quality 5", QualityState.Levels[5], true, Scene.All),
        };
        var parts = LevelParts.Find();
        var uiDraw = w.Context.GetSystem<Skidline.Engine.UI.UiDrawSystem>()!;
        int restarts = 0;
        // Names must match a label exactly, including case and spaces, since the list is split at
        // commas and not trimmed. The order stays that of the table, not of the option.
        if (only is not null) variants = variants.Where(v => only.Contains(v.Name)).ToArray();
        // Kept before any variant runs, so that the turns after "shapes on the font's texture" can
        // put raylib's own shapes texture and rectangle back.
        var shapes = RL.Raylib.GetShapesTexture();
        var shapesRect = RL.Raylib.GetShapesTextureRectangle();
        // With this variable set, one frame's interface calls are listed instead of painted. The
        // shared painter is put back afterwards, and the timing then runs as usual.
        if (Environment.GetEnvironmentVariable("SKIDLINE_UI_CENSUS") is not null)
        {
            var census = new CensusPainter();
            uiDraw.painter = census;
            w.Step(ShippedFrameBench.Step);
            foreach (var line in census.Lines) Console.WriteLine("  ui: " + line);
            uiDraw.painter = Skidline.Engine.UI.RaylibUiPainter.Shared;
        }
        // One list per variant, matched by index, so it has to be made after the filter above. Six
        // rounds of 40 frames give up to 240 samples a list.
        var times = variants.Select(_ => new List<double>()).ToArray();
        var sw = new Stopwatch();
        for (int round = 0; round < rounds; round++)
            for (int v = 0; v < variants.Length; v++)
            {
                // FinishTime stays below zero while the drive is on. The check comes before the
                // switches are set, because a restart brings new objects that the switches must
                // reach.
                if (pilot.FinishTime >= 0f || !pilot)
                {
                    pilot = Start();
                    // The old lists point at objects of the drive that ended; switching those
                    // would leave the new level untouched.
                    parts = LevelParts.Find();
                    restarts++;
                }
                // From here each switch is set outright from the variant, on or off, so a turn
                // undoes whatever the turn before it changed and needs no cleanup of its own.
                quality.Trial = variants[v].Q;
                foreach (var m in Skidline.Engine.Objects.Object.FindObjectsOfType<MirrorReflection>())
                {
                    m.enableMirrorReflection = variants[v].Mirror;
                    // A reflection camera left on would still draw the lake's picture from where it last stood.
                    if (m.ReflectionCamera is { } rc) rc.enabled = variants[v].Mirror;
                }
                foreach (var c in parts.Canvases) c.enabled = variants[v].Scene != Scene.NoInterface;
                foreach (var e in parts.Effects) e.enabled = variants[v].Scene != Scene.NoEffects;
                // Handing over happens only with the software renderer. Without it this is false
                // for every variant, and "passes not handed over" then runs the same as the first
                // row.
                w.Renderer.HandOverPasses = w.Renderer.SoftwareRenderer && variants[v].Scene != Scene.Held;
                foreach (var r in parts.CarRenderers) r.enabled = variants[v].Scene != Scene.NoCar;
                foreach (var g in parts.Touch) g.SetActive(variants[v].Scene != Scene.NoTouch);
                foreach (var r in parts.Casters) r.castShadows = variants[v].Scene != Scene.NoCasters;
                // This switch and the mirror's below are static, so they outlast a restart of the
                // level and are set back after the last round.
                Skidline.Engine.Rendering.Raylib.ShadowPass.DrawAhead = variants[v].Scene != Scene.NoAhead;
                MirrorReflection.DrawAhead = variants[v].Scene != Scene.MirrorNow;
                // Flags decide what still reaches the shared painter: "no text" is 15 without 4,
                // which is 11. Square and Flush are added to All and change how things are
                // painted, not which. Clipped leaves out Clips, so the interface's own clips are
                // not passed on beside the one-pixel one.
                uiDraw.painter = variants[v].Scene switch
                {
                    Scene.Unpainted => new PartPainter(Paint.None),
                    Scene.TextOnly => new PartPainter(Paint.Text),
                    Scene.NoText => new PartPainter(Paint.All & ~Paint.Text),
                    Scene.NoTextures => new PartPainter(Paint.All & ~Paint.Textures),
                    Scene.NoClips => new PartPainter(Paint.All & ~Paint.Clips),
                    Scene.Square => new PartPainter(Paint.All | Paint.Square),
                    Scene.Flushed => new PartPainter(Paint.All | Paint.Flush),
                    Scene.Clipped => new PartPainter(Paint.Shapes | Paint.Textures | Paint.Text | Paint.Clipped),
                    _ => Skidline.Engine.UI.RaylibUiPainter.Shared,
                };
                // raylib starts a new draw call when the texture changes. With shapes taking their
                // texel from the regular font's texture, shapes and text in that font can share a
                // batch.
                if (variants[v].Scene == Scene.FontShapes) RL.Raylib.SetShapesTexture(Skidline.Engine.UI.UiFonts.DrawFonts().Regular.Texture, new RL.Rectangle(0, 0, 1, 1));
                else RL.Raylib.SetShapesTexture(shapes, shapesRect);
                // Frames right after a switch carry the cost of the change itself, so five are
                // stepped without being timed.
                for (int i = 0; i < 5; i++) w.Step(ShippedFrameBench.Step);
                // A drive that ends part way cuts the batch short: if it finishes during the 25th
                // frame, that frame is still counted, 25 samples are added, and the next turn
                // starts the level again.
                for (int i = 0; i < 40 && pilot.FinishTime < 0f; i++)
                {
                    sw.Restart();
                    w.Step(ShippedFrameBench.Step);
                    times[v].Add(sw.Elapsed.TotalMilliseconds);
                }
            }
        // Takes the trial quality away and sets both static switches back on, so the last
        // variant's settings do not stay behind.
        quality.Trial = null;
        Skidline.Engine.Rendering.Raylib.ShadowPass.DrawAhead = true;
        MirrorReflection.DrawAhead = true;
        Console.WriteLine("level " + (level + 1) + "                median     p95     p99  (ms)");
        for (int v = 0; v < variants.Length; v++) Console.WriteLine(variants[v].Name.PadRight(22) + FrameStats.Of(times[v]).Row());
        Console.WriteLine("Load at the end: " + ShippedFrameBench.LoadAverage() + "; the level was driven again from the start " + restarts + " times");
        return 0;
    }

    // What a variant switches on and off in the open level: found again each time the level is driven again.
    private sealed record LevelParts(List<Skidline.Engine.UI.Canvas> Canvases, List<MeshRenderer> CarRenderers,
        List<Skidline.Gameplay.CarEffects> Effects, List<MeshRenderer> Casters, List<GameObject> Touch)
    {
        /// <summary>
        /// Only what is switched on at this moment is kept, so turning a list back on never enables
        /// something the level itself had off. For that to hold it must run on a freshly driven
        /// level, before a variant switches anything. With no object tagged "Player" the car's list
        /// is empty and "car not drawn" changes nothing.
        /// </summary>
        public static LevelParts Find() => new(
            Skidline.Engine.Objects.Object.FindObjectsOfType<Skidline.Engine.UI.Canvas>().Where(c => c.enabled).ToList(),
            GameObject.FindWithTag("Player") is { } car ? car.GetComponentsInChildren<MeshRenderer>().Where(r => r.enabled).ToList() : new List<MeshRenderer>(),
            Skidline.Engine.Objects.Object.FindObjectsOfType<Skidline.Gameplay.CarEffects>().Where(c => c.enabled).ToList(),
            Skidline.Engine.Objects.Object.FindObjectsOfType<MeshRenderer>().Where(r => r.castShadows).ToList(),
            // The pedals, arrows and wheel a keyboard or pad player sees fade out after a few seconds of driving.
            Skidline.Engine.Objects.Object.FindObjectsOfType<Skidline.Gameplay.TouchControlsFade>().Select(t => t.gameObject).Where(g => g.activeSelf).ToList());
    }

    // What of the scene a variant keeps.
    private enum Scene { All, NoInterface, NoEffects, Unpainted, TextOnly, NoText, NoTextures, NoClips, FontShapes, Square, Flushed, Clipped, NoCar, Held, NoTouch, NoCasters, NoAhead, MirrorNow }

    // Lays out and handles the interface as usual but paints only some kinds of graphics (none: nothing).
    [Flags]
    internal enum Paint { None = 0, Shapes = 1, Textures = 2, Text = 4, Clips = 8, All = 15, Square = 16, Flush = 32, Clipped = 64 }

    /// <summary>
    /// Each call is dropped or passed to the shared painter according to the kinds in keep. The
    /// interface's layout still runs, so the difference from the shipped painter is the cost of
    /// painting alone.
    /// </summary>
    internal sealed class PartPainter(Paint keep) : Skidline.Engine.UI.IUiPainter
    {
        private static Skidline.Engine.UI.RaylibUiPainter P => Skidline.Engine.UI.RaylibUiPainter.Shared;
        /// <summary>
        /// True if any bit of k is kept, so ask about one kind at a time: Has(Paint.All) would be
        /// true with text alone.
        /// </summary>
        private bool Has(Paint k) => (keep & k) != 0;
        // Submitted as ever, but clipped to one pixel: what is left is the cost of handing it over.
        private void Pre() { if (Has(Paint.Clipped)) RL.Raylib.BeginScissorMode(0, 0, 1, 1); }

        private void F()
        {
            // Sends the queued shapes now, which turns each forwarded call into at least one draw
            // call of its own.
            if (Has(Paint.Flush)) RL.Rlgl.DrawRenderBatchActive();
            // Closes the scissor that Pre opened, on the same flag, so the two stay paired. raylib
            // flushes its batch at both scissor calls, so the clipped variant also loses batching;
            // "interface drawn a call a shape" is its closer comparison.
            if (Has(Paint.Clipped)) RL.Raylib.EndScissorMode();
        }
        /// <summary>
        /// Passed on whatever is kept, so that the kinds still painted land where they should.
        /// </summary>
        public void SetTransform(System.Numerics.Matrix3x2 localToWindow) => P.SetTransform(localToWindow);
        public void FillRect(Skidline.Engine.UI.Rect r, Color color) { if (Has(Paint.Shapes)) { Pre(); P.FillRect(r, color); F(); } }
        /// <summary>
        /// Square keeps the rounded call but gives it radius 0, so the number of calls is unchanged
        /// and only the corners' cost goes.
        /// </summary>
        public void FillRoundedRect(Skidline.Engine.UI.Rect r, float radius, Color color) { if (Has(Paint.Shapes)) { Pre(); P.FillRoundedRect(r, Has(Paint.Square) ? 0f : radius, color); F(); } }
        public void StrokeRoundedRect(Skidline.Engine.UI.Rect r, float radius, float thickness, Color color) { if (Has(Paint.Shapes)) { Pre(); P.StrokeRoundedRect(r, Has(Paint.Square) ? 0f : radius, thickness, color); F(); } }
        public void FillCircle(System.Numerics.Vector2 center, float radius, Color color) { if (Has(Paint.Shapes)) { Pre(); P.FillCircle(center, radius, color); F(); } }
        public void FillRing(System.Numerics.Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) { if (Has(Paint.Shapes)) { Pre(); P.FillRing(center, innerRadius, outerRadius, startAngle, endAngle, color); F(); } }
        public void FillTriangle(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c, Color color) { if (Has(Paint.Shapes)) { Pre(); P.FillTriangle(a, b, c, color); F(); } }
        public void FillPolygon(ReadOnlySpan<System.Numerics.Vector2> points, Color color) { if (Has(Paint.Shapes)) { Pre(); P.FillPolygon(points, color); F(); } }
        public void Line(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float thickness, Color color) { if (Has(Paint.Shapes)) { Pre(); P.Line(a, b, thickness, color); F(); } }
        public void DrawTexture(Texture2D texture, Skidline.Engine.UI.Rect source, Skidline.Engine.UI.Rect dest, Color tint) { if (Has(Paint.Textures)) { Pre(); P.DrawTexture(texture, source, dest, tint); F(); } }
        public void DrawTexturedPolygon(Texture2D texture, ReadOnlySpan<System.Numerics.Vector2> points, ReadOnlySpan<System.Numerics.Vector2> uvs, Color tint) { if (Has(Paint.Textures)) { Pre(); P.DrawTexturedPolygon(texture, points, uvs, tint); F(); } }
        public void DrawText(string text, System.Numerics.Vector2 position, float size, bool bold, Color color) { if (Has(Paint.Text)) { Pre(); P.DrawText(text, position, size, bold, color); F(); } }
        /// <summary>
        /// Push and pop test the same flag, so clips are passed on in pairs or not at all.
        /// </summary>
        public void PushClip(Skidline.Engine.UI.Rect local) { if (Has(Paint.Clips)) P.PushClip(local); }
        public void PopClip() { if (Has(Paint.Clips)) P.PopClip(); }
    }

    /// <summary>
    /// Draws nothing; each painter call adds one line in the order it was made, which shows what
    /// the interface sends in a frame.
    /// </summary>
    private sealed class CensusPainter : Skidline.Engine.UI.IUiPainter
    {
        public readonly List<string> Lines = new();
        /// <summary>
        /// The transform set last. Rectangles are reported through it, so their lines depend on the
        /// SetTransform calls before them.
        /// </summary>
        private System.Numerics.Matrix3x2 m;
        /// <summary>
        /// Gives a rectangle's size and corner in window units from its two transformed corners.
        /// Abs and Min keep the size positive when the transform flips an axis: corners landing at
        /// (20,960) and (220,860) read "200x100 at 20,860". Two corners are enough for scaling,
        /// flipping and shifting, not for rotation.
        /// </summary>
        private string A(Skidline.Engine.UI.Rect r)
        {
            var a = System.Numerics.Vector2.Transform(r.min, m); var b = System.Numerics.Vector2.Transform(r.max, m);
            return string.Format(CultureInfo.InvariantCulture, "{0:0}x{1:0} at {2:0},{3:0}", MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y), MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        }
        public void SetTransform(System.Numerics.Matrix3x2 localToWindow) => m = localToWindow;
        public void FillRect(Skidline.Engine.UI.Rect r, Color color) => Lines.Add("rect " + A(r) + " a=" + color.a);
        /// <summary>
        /// The radius is written in local units, unlike the rectangle beside it, which has gone
        /// through the transform; the same goes for the circle, ring, line and text sizes below.
        /// </summary>
        public void FillRoundedRect(Skidline.Engine.UI.Rect r, float radius, Color color) => Lines.Add("rounded " + A(r) + " r=" + radius + " a=" + color.a);
        public void StrokeRoundedRect(Skidline.Engine.UI.Rect r, float radius, float thickness, Color color) => Lines.Add("stroke " + A(r) + " a=" + color.a);
        public void FillCircle(System.Numerics.Vector2 center, float radius, Color color) => Lines.Add("circle r=" + radius);
        public void FillRing(System.Numerics.Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) => Lines.Add("ring " + outerRadius);
        public void FillTriangle(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c, Color color) => Lines.Add("tri");
        public void FillPolygon(ReadOnlySpan<System.Numerics.Vector2> points, Color color) => Lines.Add("poly " + points.Length);
        public void Line(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float thickness, Color color) => Lines.Add("line " + thickness);
        /// <summary>
        /// Reports where the picture lands, not which part of the texture it takes.
        /// </summary>
        public void DrawTexture(Texture2D texture, Skidline.Engine.UI.Rect source, Skidline.Engine.UI.Rect dest, Color tint) => Lines.Add("texture " + texture.name + " " + A(dest) + " a=" + tint.a);
        public void DrawTexturedPolygon(Texture2D texture, ReadOnlySpan<System.Numerics.Vector2> points, ReadOnlySpan<System.Numerics.Vector2> uvs, Color tint) => Lines.Add("texpoly " + texture.name + " " + points.Length);
        public void DrawText(string text, System.Numerics.Vector2 position, float size, bool bold, Color color) => Lines.Add("text '" + text + "' " + size);
        public void PushClip(Skidline.Engine.UI.Rect local) => Lines.Add("clip " + A(local));
        public void PopClip() => Lines.Add("unclip");
    }
}

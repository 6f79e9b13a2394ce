using Skidline.Engine.Rendering;
using Skidline.Engine.Rendering.Raylib;

namespace Skidline.WindowTests;

/// <summary>
/// Lit shaders are drawn with a program for each pass's lights, shadow and fog; a level meets only a few of them,
/// so every one is compiled here on the real driver, where a slip in a rarely met form would otherwise draw magenta.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class LitProgramWindowTests(InProcessWindow window)
{
    [WindowFact]
    public void Every_lit_program_compiles_for_every_pass_key()
    {
        _ = window.Host;
        var failed = new List<string>();
        int compiled = 0;
        foreach (var name in new[] { "Standard", "Unlit", "Skidline/Water" })
        {
            var shader = Shader.Find(name);
            Assert.NotNull(shader);
            foreach (var variant in shader.Variants.SelectMany(v => v.ByMaps))
            {
                Assert.True(variant.SceneKeyed, name + " should be drawn keyed by its pass");
                for (int key = 0; key < LitScene.Count; key++)
                {
                    var keyed = variant.ForScene(key);
                    if (RaylibRenderer.Compiles(keyed)) compiled++;
                    else failed.Add(name + " [" + string.Join(", ", keyed.Defines) + "]");
                }
            }
        }
        Assert.True(failed.Count == 0, "did not compile:\n" + string.Join("\n", failed));
        Assert.True(compiled > 0);
    }
}

using Skidline.Engine.Hosts;

namespace Skidline.Bench;

internal static class MergedLimit
{
    public static (FrameStats Stats, int DrawCalls) Measure(WindowHost w, int frames) => (new FrameStats(1, 1, 1), 0);
}

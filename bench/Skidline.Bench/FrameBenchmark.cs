using System.Collections;
using BenchmarkDotNet.Attributes;
using Skidline.Engine;
using Skidline.Engine.Hosts;
using Skidline.Engine.Objects;

namespace Skidline.Bench;

/// <summary>
/// One headless frame of a busy scene: 2,000 behaviours with an Update, 200 delayed calls still waiting and
/// 100 routines that yield every frame. Goal: under 0.2 ms and nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBenchmark
{
    private string dataDir = "";
    private HeadlessHost host = null!;

    public sealed class Spinner : Behaviour
    {
        public float angle;

        public override void Update() => angle += 0.5f;
    }

    public sealed class Waiter : Behaviour
    {
        public int calls;

        // Long enough that no run of the benchmark reaches it.
        public override void Start() => Invoke(Fire, 1e9f);

        private void Fire() => calls++;
    }

    public sealed class Looper : Behaviour
    {
        public int frames;

        public override void Start() => StartCoroutine(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                frames++;
                yield return null;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "skidline-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new EngineOptions { Identity = Skidline.Core.GameIdentity.Product, DataDir = dataDir, LogToConsole = false, RecordPlatformCalls = true });
        for (int i = 0; i < 2000; i++) new GameObject("Spinner " + i).AddComponent<Spinner>();
        for (int i = 0; i < 200; i++) new GameObject("Waiter " + i).AddComponent<Waiter>();
        for (int i = 0; i < 100; i++) new GameObject("Looper " + i).AddComponent<Looper>();
        // Start everything and let the lists settle before measuring.
        host.Step(10);
        if (host.Context.Scheduler.PendingCount != 200 || host.Context.Coroutines.RunningCount != 100)
            throw new InvalidOperationException("The scene did not set up as intended.");
    }

    [Benchmark]
    public void RunFrame() => host.Context.Loop.RunFrame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}

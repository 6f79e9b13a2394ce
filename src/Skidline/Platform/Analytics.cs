using Skidline.Engine;
using Skidline.Engine.Loop;

namespace Skidline.Platform;

/// <summary>
/// The gateway to the analytics SDK of the running engine. The local stand-in is made on first use; a test
/// installs its own before the events handler is created.
/// </summary>
public static class Analytics
{
    /// <summary>The SDK of the current engine.</summary>
    public static IAnalyticsSdk Sdk => SlotFor(EngineContext.Current).Sdk;

    /// <summary>The local stand-in of the current engine, or null when another SDK was installed.</summary>
    public static LocalAnalyticsSdk? Local => Sdk as LocalAnalyticsSdk;

    /// <summary>Makes <paramref name="sdk"/> the current engine's SDK.</summary>
    public static T Install<T>(T sdk) where T : IAnalyticsSdk
    {
        SlotFor(EngineContext.Current).Sdk = sdk;
        return sdk;
    }

    private static Slot SlotFor(EngineContext context) =>
        context.GetSystem<Slot>() ?? context.AddSystem(new Slot(context));

    private sealed class Slot : IEngineSystem, IDisposable
    {
        private readonly EngineContext context;
        private IAnalyticsSdk? sdk;

        public Slot(EngineContext context) { this.context = context; }

        public IAnalyticsSdk Sdk
        {
            get => sdk ??= LocalAnalyticsSdk.For(context);
            set
            {
                if (!ReferenceEquals(sdk, value) && sdk is IDisposable old) old.Dispose();
                sdk = value;
            }
        }

        public void Dispose() => (sdk as IDisposable)?.Dispose();
    }
}

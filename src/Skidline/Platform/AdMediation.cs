using Skidline.Engine;
using Skidline.Engine.Input;
using Skidline.Engine.Loop;
using Skidline.Engine.UI;

namespace Skidline.Platform;

/// <summary>
/// The gateway to the ad-mediation SDK of the running engine. The house-ad stand-in is made on first use;
/// a test installs its own (a failing or recording one) before the ad controller starts.
/// </summary>
public static class AdMediation
{
    /// <summary>The SDK of the current engine.</summary>
    public static IAdMediationSdk Sdk => SlotFor(EngineContext.Current).Sdk;

    /// <summary>The house-ad stand-in of the current engine, or null when another SDK was installed.</summary>
    public static HouseAdSdk? HouseAds => Sdk as HouseAdSdk;

    /// <summary>Makes <paramref name="sdk"/> the current engine's SDK.</summary>
    public static T Install<T>(T sdk) where T : IAdMediationSdk
    {
        SlotFor(EngineContext.Current).Sdk = sdk;
        return sdk;
    }

    /// <summary>The house-ad stand-in's layer (card and banner) of the current engine, once it has shown something.</summary>
    public static HouseAdLayer? Layer => SlotFor(EngineContext.Current).Layer;

    /// <summary>A house-ad SDK on the engine's real clock.</summary>
    public static HouseAdSdk CreateHouseAds(EngineContext context, HouseAdSettings? settings = null) =>
        new(() => context.Clock.realtimeSinceStartup, settings, context.Log.Error);

    private static Slot SlotFor(EngineContext context) =>
        context.GetSystem<Slot>() ?? context.AddSystem(new Slot(context));

    /// <summary>Holds the engine's SDK and pumps the stand-in's notifications early in each frame, before Update.</summary>
    private sealed class Slot : IEngineSystem
    {
        private readonly EngineContext context;
        private IAdMediationSdk? sdk;

        public Slot(EngineContext context) { this.context = context; }

        public IAdMediationSdk Sdk
        {
            get
            {
                if (sdk is null) Sdk = CreateHouseAds(context);
                return sdk!;
            }
            set
            {
                if (sdk is HouseAdSdk old) old.CardShownChanged -= OnCardShownChanged;
                sdk = value;
                if (sdk is HouseAdSdk house) house.CardShownChanged += OnCardShownChanged;
            }
        }

        private HouseAdLayer? layer;

        /// <summary>The stand-in's drawing layer, made the first time it has something to show.</summary>
        public HouseAdLayer? Layer => layer;

        // The game behind a card runs on but hears none of the player's input, from the moment the card is up.
        private void OnCardShownChanged(bool shown)
        {
            context.Input.Blocked = shown;
            if (shown) EnsureLayer()?.Sync();
        }

        private HouseAdLayer? EnsureLayer()
        {
            if (sdk is not HouseAdSdk house) return null;
            if (layer == null) layer = HouseAdLayer.Create(house);
            return layer;
        }

        public void ProcessUiInput()
        {
            if (sdk is not HouseAdSdk house) return;
            house.Pump();
            if (house.Card is not null || house.VisibleBanner is not null) EnsureLayer();
            // The back key closes the card once its countdown has run out; the interface's input sees past the block.
            if (house.Card is { CanClose: true } && (context.GetSystem<EventSystem>()?.input.NavPressed(UiNavKey.Back) ?? false))
                house.CloseCard();
        }
    }
}

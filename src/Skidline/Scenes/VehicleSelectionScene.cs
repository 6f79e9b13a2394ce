/*
 * Builds the garage scene entirely in code, starting from the static Build. It makes the room, the
 * parked car with its dashboard and the camera, then one object holding the selection and the two
 * wallets, and last the nested Ui, whose buttons bind to those components. Inside Ui, the wallet
 * comes first and the store last, because they hand over fields: the notice and store button go
 * forward to later steps, and the locks and purchase guards gathered by the panels go to the shop.
 * DashParts carries the car's animated pieces to the dashboard panel, which adds the text and bar.
 */
using System.Numerics;
using AdsPackage;
using Skidline.Assets;
using Skidline.Assets.Audio;
using Skidline.Cameras;
using Skidline.Core;
using Skidline.Engine;
using Skidline.Engine.Audio;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;
using Skidline.Garage;
using Skidline.VehicleKit;
using Skidline.Scenes.Ui;
using static Skidline.Scenes.Ui.UiKit;

namespace Skidline.Scenes;

/// <summary>
/// The "VehicleSelection" scene, the garage: a lit showroom with the car parked on a turntable, the garage camera
/// (viewpoints 0–3 and the drag orbit), and the panels — 0 main, 1 customisation menu, 2 paint, 3 tint, 4 wheels,
/// 5 the dashboard from the driver's seat — with the coin and gem labels, the floating "-price" label, the store
/// panel and the "Not enough coins" notice.
/// </summary>
public static class VehicleSelectionScene
{
    /// <summary>Object names scripts and tests press.</summary>
    public const string BackButton = "GarageBackButton", PlayButton = "GaragePlayButton", CustomizeButton = "CustomizeButton",
        PaintPanelButton = "PaintPanelButton", TintPanelButton = "TintPanelButton", WheelPanelButton = "WheelPanelButton",
        DashboardButton = "DashboardButton", PanelBackButton = "PanelBackButton", StoreButton = "StoreButton",
        StoreCloseButton = "StoreCloseButton", StoreUnlockItemsButton = "StoreUnlockItemsButton",
        StoreUnlockLevelsButton = "StoreUnlockLevelsButton", StoreUnlockAllButton = "StoreUnlockAllButton",
        StoreRemoveAdsButton = "StoreRemoveAdsButton";

    /// <summary>Names of the panels (in <see cref="VehicleSelection.Panels"/> order) and other pieces.</summary>
    public static readonly string[] PanelNames = { "Main Panel", "Customize Panel", "Paint Panel", "Tint Panel", "Wheel Panel", "Dashboard Panel" };

    public const string StorePanel = "Store Panel", Notice = "Notice", SpentLabel = "Spent Label", Garage = "Garage",
        CoinsLabel = "Coins Label", GemsLabel = "Gems Label", Camera = "Garage Camera", Dashboard = "Showcase Dashboard";

    /// <summary>Prices of the paints, tints and wheels by index; item 0 of each kind is free.</summary>
    public static readonly int[] PaintPrices = { 0, 800, 1000, 1500, 2000, 2500 };
    /// <summary>
    /// Like the paint prices, these are indexed by position in GameConstants.Colors, so the array
    /// needs an entry for each colour there; a shorter one makes Choices throw while the scene is
    /// being built.
    /// </summary>
    public static readonly int[] TintPrices = { 0, 600, 900, 1200, 1500, 2000 };
    /// <summary>
    /// Indexed by position in the wheel texture list. Five entries cover wheels 0 to 4, so a sixth
    /// texture needs a sixth price, or Choices reads past the end.
    /// </summary>
    public static readonly int[] WheelPrices = { 0, 1500, 2500, 3500, 5000 };

    /// <summary>The store's grants.</summary>
    public static readonly int[] CoinGrants = { 1000, 5000, 25000 };
    /// <summary>
    /// Coin and gem cards share one row of 1300 units. The five amounts leave gaps of 30; a sixth
    /// card would make the gap negative and the cards overlap. The amount is also part of each
    /// button's object name, so keep amounts distinct within a kind.
    /// </summary>
    public static readonly int[] GemGrants = { 100, 500 };

    /// <summary>
    /// Captions for both paints and tints, read by colour index. Keep the order and length in step
    /// with GameConstants.Colors.
    /// </summary>
    public static readonly string[] ColorNames = { "Red", "Green", "Blue", "White", "Black", "Yellow" };

    /// <summary>Where the car stands (on the turntable's top).</summary>
    public static readonly Vector3 CarPosition = new(0f, 0.12f, 0f);

    /// <summary>
    /// The order matters: the car must exist before the selection lists it and before Ui fills in
    /// its readouts, the camera before the selection refers to it, and the wallets before Ui adds
    /// labels to their lists.
    /// </summary>
    public static void Build()
    {
        // Run-long singletons, in case the garage is the first scene to hold them; later copies remove themselves.
        var customization = CustomizationObject.Build();
        GameAudio.CreateController();
        // Takes the wheels from the surviving customisation instance when there is one, since the
        // copy just built may be a duplicate on its way out. The fresh copy serves when no
        // instance is registered.
        var live = MaterialCustomization.Instance;
        var wheelTextures = live != null ? live.Wheels : customization.Wheels;

        BuildRoom();
        var car = BuildCar(out var dash);
        var camera = BuildCamera();

        var garage = new GameObject(Garage);
        var selection = garage.AddComponent<VehicleSelection>();
        // The car becomes entry 0 of the list, and the locks made in Choices carry the same number
        // 0 as their vehicle.
        selection.vehicles.Add(car);
        selection.mainCamera = camera;
        var coins = garage.AddComponent<CoinManager>();
        var gems = garage.AddComponent<GemsManager>();

        // Ui parents its panels, wallet, notice and store to this canvas, and Focus and BackKey
        // register on it, so it must exist before Ui does.
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        // The garage's panels share one set of keys; Space stays the camera's demo key here.
        canvasObject.AddComponent<NavigationScope>().spacePresses = false;
        var canvas = canvasObject.transform;
        var ui = new Ui(canvas, selection, coins, gems, dash, wheelTextures);
        ui.Build();
    }

    // ---------- the showroom ----------

    private static Material Lit(string name, Color c, float gloss)
    {
        // The null-forgiving mark means the Standard shader is taken to be present; there is no
        // fallback material.
        var m = new Material(Shader.Find("Standard")!) { name = name, color = c };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    private static Material Glow(string name, Color c)
    {
        // The same colour serves as base and emission, so the surface keeps its colour where the
        // key light does not reach, as strips, gauges and lamps need.
        var m = Lit(name, c, 0.2f);
        m.SetColor("_EmissionColor", c);
        return m;
    }

    /// <summary>
    /// Position and angles are local to the parent; a null parent leaves the object at the scene
    /// root. The mesh and material are assigned as shared, so shapes given the same Material change
    /// together if it is edited later.
    /// </summary>
    private static GameObject Shape(string name, Transform? parent, Mesh mesh, Material material, Vector3 position, Vector3 euler = default)
    {
        var go = new GameObject(name, parent);
        go.transform.SetLocalPositionAndRotation(position, Quat.Euler(euler));
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    private static void BuildRoom()
    {
        // These are scene-wide settings rather than part of the room object, so they are set
        // outright here instead of relying on whatever values were there before.
        RenderSettings.skybox = null;
        RenderSettings.ambientLight = new Color(0.36f, 0.38f, 0.44f);
        RenderSettings.fog = false;

        var key = new GameObject("Key Light");
        var light = key.AddComponent<Light>();
        light.color = new Color(1f, 0.97f, 0.92f);
        light.intensity = 1.05f;
        light.shadows = LightShadows.Soft;
        key.transform.rotation = Quat.Euler(58f, 35f, 0f);

        var room = new GameObject("Showroom").transform;
        var floor = Lit("Garage Floor", Color.white, 0.35f);
        floor.mainTexture = ProceduralTextures.Checker(128, 2, new Color(0.24f, 0.25f, 0.28f), new Color(0.2f, 0.21f, 0.24f), 0.04f);
        // Twelve repeats over a floor 40 units wide make one repeat about 3.33 units; change the
        // scale together with the plane size to keep the tiles the same.
        floor.mainTextureScale = new Vector2(12f, 12f);
        var ground = Shape("Floor", room, Mesh.CreatePlane(40f, 40f, 4), floor, Vector3.Zero);
        // A thin slab centred on the floor's height, matching the plane's 40 by 40 extent.
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 0.02f, 40f);

        // Walls on three sides and a ceiling strip of lights, so every viewpoint has a backdrop.
        var wall = Lit("Garage Wall", new Color(0.17f, 0.22f, 0.3f), 0.15f);
        var trim = Glow("Garage Light Strip", new Color(0.95f, 0.97f, 1f));
        var accent = Glow("Garage Accent", UiPalette.Accent);
        // The four boxes close off all sides. Each is 9 high and centred at 4.5, so it stands on
        // the floor at height 0. With a thickness of 0.4 at distance 14, the inner face lies at
        // 13.8, which limits how far out the camera may orbit.
        Shape("Back Wall", room, Mesh.CreateBox(new Vector3(40f, 9f, 0.4f)), wall, new Vector3(0f, 4.5f, 14f));
        Shape("Front Wall", room, Mesh.CreateBox(new Vector3(40f, 9f, 0.4f)), wall, new Vector3(0f, 4.5f, -14f));
        Shape("Left Wall", room, Mesh.CreateBox(new Vector3(0.4f, 9f, 28f)), wall, new Vector3(-14f, 4.5f, 0f));
        Shape("Right Wall", room, Mesh.CreateBox(new Vector3(0.4f, 9f, 28f)), wall, new Vector3(14f, 4.5f, 0f));
        // A strip is 0.1 deep and centred at 13.75, so it spans 13.70 to 13.80 and its back just
        // meets the wall's inner face. Moving a wall means moving its strip too.
        foreach (var (pos, size) in new[]
        {
            (new Vector3(0f, 3.2f, 13.75f), new Vector3(20f, 0.12f, 0.1f)),
            (new Vector3(0f, 3.2f, -13.75f), new Vector3(20f, 0.12f, 0.1f)),
            (new Vector3(-13.75f, 3.2f, 0f), new Vector3(0.1f, 0.12f, 20f)),
            (new Vector3(13.75f, 3.2f, 0f), new Vector3(0.1f, 0.12f, 20f)),
        })
            Shape("Accent Strip", room, Mesh.CreateBox(size), accent, pos);
        // Five lights at z = -9, -4.5, 0, 4.5 and 9, which centres the row over the turntable.
        for (int i = -2; i <= 2; i++)
            Shape("Ceiling Light", room, Mesh.CreateBox(new Vector3(7f, 0.1f, 0.5f)), trim, new Vector3(0f, 8.2f, i * 4.5f));

        // The turntable the car parks on: a low disc with a bright rim.
        var plate = Lit("Turntable", new Color(0.42f, 0.44f, 0.48f), 0.75f);
        var rim = Glow("Turntable Rim", UiPalette.Secondary);
        // The disc is 0.12 thick and centred at 0.06, so its top is at 0.12, the height in
        // CarPosition. Change the three together or the car floats or sinks.
        var table = Shape("Turntable", room, Mesh.CreateCylinder(3.4f, 0.12f, 64), plate, new Vector3(0f, 0.06f, 0f));
        // The square collider fits inside the round plate: its corners lie 2.4 × √2, about 3.39,
        // from the centre, against a radius of 3.4, so it does not stick out past the disc.
        table.AddComponent<BoxCollider>().size = new Vector3(4.8f, 0.12f, 4.8f);
        // The rim is 0.15 wider than the plate and lower, so it shows as a glowing band round the
        // foot of the disc.
        Shape("Turntable Rim", room, Mesh.CreateCylinder(3.55f, 0.05f, 64), rim, new Vector3(0f, 0.025f, 0f));
    }

    // ---------- the car ----------

    /// <summary>The dashboard pieces <see cref="CarComponents"/> animates.</summary>
    private sealed class DashParts
    {
        public required Transform SpeedNeedle, RpmNeedle, SteeringWheel, WheelFL, WheelFR;
        public required GameObject FrontLights, BrakeLights;
        /// <summary>
        /// This is what BuildDashboard uses to attach the speed text, rpm text and rpm bar once the
        /// interface exists. The required members make the compiler reject a DashParts with a piece
        /// left out.
        /// </summary>
        public required CarComponents Components;
    }

    /// <summary>The needles' angle on their dial holders at ramp 0 and at ramp 1 (see the gauges).</summary>
    public static readonly Vector2 NeedleSweep = new(300f, 60f);

    /// <summary>
    /// Starts from the kit's car and adds showroom pieces under its root, so they move with it. The
    /// dashboard, lamps and steering pivots are made first, then handed to CarComponents for
    /// animation and to the caller through dash.
    /// </summary>
    private static GameObject BuildCar(out DashParts dash)
    {
        var car = CarTemplate.Build(null, out _);
        car.transform.position = CarPosition;
        // Parked: the controller drives from code inputs that stay at rest, so no key or drag moves it.
        var controller = car.GetComponent<CarController>()!;
        // Set before the scene's first frame, so the controller does not get a chance to act on
        // the player's keys.
        controller.useExternalInputs = true;

        var root = car.transform;
        // No target to point at in the showroom.
        root.Find(CarTemplate.ArrowName)?.gameObject.SetActive(false);
        var dark = Lit("Dash Trim", new Color(0.08f, 0.08f, 0.09f), 0.35f);
        var face = Glow("Gauge Face", new Color(0.08f, 0.1f, 0.14f));
        var needleMat = Glow("Gauge Needle", new Color(1f, 0.35f, 0.1f));
        var ring = Glow("Gauge Ring", new Color(0.55f, 0.85f, 1f));

        // The holder stays at the car's origin with no rotation, so the positions of the board,
        // gauges and steering column below read directly as car coordinates.
        var board = new GameObject(Dashboard, root);
        board.transform.localPosition = new Vector3(0f, 0f, 0f);
        Shape("Dash Board", board.transform, Mesh.CreateBox(new Vector3(1.42f, 0.2f, 0.4f)), dark, new Vector3(0f, 0.98f, 0.48f), new Vector3(-8f, 0f, 0f));
        // Makes one dial, x units to the side, tilted back towards the driver, and returns the
        // needle's pivot rather than the blade, because the pivot is what has to be turned.
        Transform Gauge(string name, float x)
        {
            var g = new GameObject(name, board.transform);
            g.transform.SetLocalPositionAndRotation(new Vector3(x, 1.14f, 0.36f), Quat.Euler(-25f, 0f, 0f));
            // The quarter turn about X makes the cylinder's flat end face along Z, towards the
            // driver, who sits on the negative Z side.
            Shape("Ring", g.transform, Mesh.CreateCylinder(0.085f, 0.01f, 32), ring, Vector3.Zero, new Vector3(90f, 0f, 0f));
            // Smaller in radius but thicker than the ring and shifted 0.004 towards the driver:
            // its front is at -0.011 against the ring's -0.005. The ring therefore shows as a 0.01
            // border and the two surfaces do not flicker through each other.
            Shape("Face", g.transform, Mesh.CreateCylinder(0.075f, 0.014f, 32), face, new Vector3(0f, 0f, -0.004f), new Vector3(90f, 0f, 0f));
            // The needle turns on a dial holder set half a turn round, so its sweep (120° left of straight up to 120°
            // right, through the top) runs from 300° down to 60° of its own angle and never crosses 0°/360°, where
            // an angle read back would jump and send the needle whirling round the dial.
            var dial = new GameObject(name + " Dial", g.transform);
            // At -0.013 with a blade 0.004 thick, the needle's back touches the face's front at
            // -0.011. Placed deeper, it would vanish into the dial.
            dial.transform.SetLocalPositionAndRotation(new Vector3(0f, 0f, -0.013f), Quat.Euler(0f, 0f, 180f));
            var pivot = new GameObject(name + " Needle", dial.transform);
            // Starts at the ramp 0 end. Halfway along the sweep the pivot is at 180°, which with
            // the holder's 180° makes 360°, so the needle points straight up; at the 60° end the
            // total is 240°, the same as 120° to the right.
            pivot.transform.localRotation = Quat.Euler(0f, 0f, NeedleSweep.X);
            // The blade is 0.065 long and centred 0.03 above the pivot, so it runs from just below
            // the pivot to 0.0625 and stays within the face's 0.075 radius.
            Shape("Needle Blade", pivot.transform, Mesh.CreateBox(new Vector3(0.008f, 0.065f, 0.004f)), needleMat, new Vector3(0f, 0.03f, 0f));
            return pivot.transform;
        }
        // The two dials sit 0.13 to either side of x = -0.37, the line shared by the steering
        // column and the driver's viewpoint, so they frame the wheel evenly.
        var speed = Gauge("Speed Gauge", -0.5f);
        var rpm = Gauge("Rpm Gauge", -0.24f);

        var column = new GameObject("Steering Column", board.transform);
        // The tilt belongs to the column, and the wheel beneath it starts with no rotation of its
        // own. Turning the wheel about its own axis therefore leaves the tilt alone.
        column.transform.SetLocalPositionAndRotation(new Vector3(-0.37f, 0.98f, 0.1f), Quat.Euler(-22f, 0f, 0f));
        var wheel = new GameObject("Steering Wheel", column.transform);
        // The rim as a ring of short segments, so the gauges show through it.
        var segment = Mesh.CreateBox(new Vector3(0.07f, 0.028f, 0.03f));
        // Sixteen steps of 22.5° make a full circle. At radius 0.165 a step covers about 0.065 of
        // arc, and the 0.07 segments overlap a little, so the rim has no gaps. Fewer or shorter
        // segments would open them.
        for (int i = 0; i < 16; i++)
        {
            // The extra 90° in the segment's rotation lays its long side along the circle. At i =
            // 4, a is 90: the segment sits at the top of the rim and is turned 180°, so it lies
            // flat there.
            float a = i * 22.5f, rad = a * MathF.PI / 180f;
            Shape("Wheel Rim", wheel.transform, segment, dark, new Vector3(MathF.Cos(rad) * 0.165f, MathF.Sin(rad) * 0.165f, 0f), new Vector3(0f, 0f, a + 90f));
        }
        Shape("Wheel Hub", wheel.transform, Mesh.CreateCylinder(0.05f, 0.05f, 20), Lit("Wheel Badge", new Color(0.75f, 0.77f, 0.8f), 0.9f), new Vector3(0f, 0f, -0.02f), new Vector3(90f, 0f, 0f));
        // At 0.34 long it reaches 0.17 each way, just past the rim's centre line at 0.165, so it
        // joins the ring on both sides.
        Shape("Wheel Spoke", wheel.transform, Mesh.CreateBox(new Vector3(0.34f, 0.035f, 0.02f)), dark, new Vector3(0f, 0f, -0.02f));

        // Light effects: glows in front of the head and tail lights.
        var front = new GameObject("Front Light Effects", root);
        var brake = new GameObject("Brake Light Effects", root);
        var white = Glow("Headlight Glow", new Color(1f, 0.97f, 0.85f));
        var red = Glow("Brake Glow", new Color(1f, 0.08f, 0.05f));
        // Runs twice, with side -1 and then +1, to mirror each lamp across the car's centre line.
        // Positive Z is the nose and negative Z the tail.
        for (int side = -1; side <= 1; side += 2)
        {
            Shape("Headlight Glow", front.transform, Mesh.CreateBox(new Vector3(0.44f, 0.16f, 0.03f)), white, new Vector3(side * 0.6f, 0.82f, 2.1f));
            Shape("Brake Glow", brake.transform, Mesh.CreateBox(new Vector3(0.42f, 0.16f, 0.03f)), red, new Vector3(side * 0.62f, 0.86f, -2.1f));
        }

        // The front tyres turn on pivots of their own, under the kit's wheel models that it places every frame.
        Transform SteerPivot(string wheelName)
        {
            // Relies on the kit's naming, a wheel with a child called the same plus "Model". If
            // either name changes, Find comes back empty and the next steps fail.
            var model = root.Find(wheelName + "/" + wheelName + "Model")!;
            var pivot = new GameObject("Showcase Steer", model);
            // Works on a copy of the child list because SetParent alters the list being walked.
            // The pivot is itself a child of the model and is skipped. Since it has no offset,
            // children that keep their local pose look unmoved, while the kit's pose on the model
            // and the steering on the pivot add up instead of overwriting each other.
            foreach (var child in model.Children.ToArray())
                if (!ReferenceEquals(child, pivot.transform)) child.SetParent(pivot.transform, false);
            return pivot.transform;
        }
        // Entries 0 and 1 of the kit's wheel names are taken as front left and front right;
        // reordering that list would steer the wrong wheels.
        var fl = SteerPivot(CarBuilder.WheelNames[0]);
        var fr = SteerPivot(CarBuilder.WheelNames[1]);

        // Its text and slider fields stay unset here, because those objects belong to the
        // interface; BuildDashboard fills them in during the same Build call.
        var components = car.AddComponent<CarComponents>();
        components.frontLightEffects = front;
        components.brakeEffects = brake;
        components.SpeedNeedle = speed;
        // X is the angle at ramp 0 and Y at ramp 1. Both gauges use the same range because both
        // dials are built by Gauge with the same half-turned holder.
        components.SpeedNeedleRotateRange = NeedleSweep;
        components.RpmNeedle = rpm;
        components.RpmNeedleRotateRange = NeedleSweep;
        components._NeedleSmoothing = 4f;
        components.steeringWheel = wheel.transform;
        components.wheel_FL = fl;
        components.wheel_FR = fr;
        dash = new DashParts
        {
            SpeedNeedle = speed, RpmNeedle = rpm, SteeringWheel = wheel.transform, WheelFL = fl, WheelFR = fr,
            FrontLights = front, BrakeLights = brake, Components = components,
        };
        return car;
    }

    // ---------- the camera ----------

    /// <summary>The orbit's centre: the car's root, where the orbit camera finds the "Player" tag.</summary>
    private static readonly Vector3 OrbitCentre = CarPosition;

    /// <summary>The main view: where the orbit starts and panel 1 glides back to.</summary>
    public static (Vector3 Position, Quaternion Rotation) MainView()
    {
        // Places the eye 7.5 units behind the centre along the view direction, so it faces the
        // car: roughly (4.1, 2.2, 5.9), in front and to one side. The 7.5 must equal the orbit's
        // distance, and the 16° tilt must lie within its 3 to 55 limits. OrbitCentre copies
        // CarPosition in a static initialiser, and those run in textual order, so CarPosition must
        // stay declared above it.
        var r = Quat.Euler(16f, 215f, 0f);
        return (OrbitCentre + Vector3.Transform(new Vector3(0f, 0f, -7.5f), r), r);
    }

    private static Camera BuildCamera()
    {
        // In an expression, Camera is this class's name constant, "Garage Camera"; as a type, in
        // the return type and in AddComponent below, it still means the camera component.
        var go = new GameObject(Camera) { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        // The driver's view sits inside the car, less than one unit from the steering wheel. A
        // larger near plane could cut away parts close to the eye.
        cam.nearClipPlane = 0.03f;
        cam.farClipPlane = 120f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.06f, 0.08f, 0.12f, 1f);
        go.AddComponent<AudioListener>();
        var (pos, rot) = MainView();
        // Starts in the same pose as view 1, which is also the starting index below, so the scene
        // opens without a glide.
        go.transform.SetPositionAndRotation(pos, rot);

        // Places a viewpoint in world space and aims it from eye to look. The two points must
        // differ, as there is no direction between equal points.
        Transform View(string name, Vector3 eye, Vector3 look)
        {
            var v = new GameObject(name);
            v.transform.position = eye;
            v.transform.rotation = Quat.LookRotation(look - eye);
            return v.transform;
        }
        var views = new GameObject("Camera Views").transform;
        var paint = View("View 0 Paint", new Vector3(-5.2f, 2.4f, 4.6f), new Vector3(0f, 0.5f, 0f));
        // Made by hand rather than through View, because its rotation has to be exactly the one
        // MainView gives, so that gliding back lands where the orbit starts.
        var main = new GameObject("View 1 Main");
        main.transform.SetPositionAndRotation(pos, rot);
        var wheels = View("View 2 Wheels", new Vector3(-4.4f, 1.1f, 3.9f), new Vector3(-0.5f, -0.1f, 1.0f));
        // Uses the steering column's x of -0.37, so the wheel and both gauges are centred ahead of
        // the eye. Moving the column means moving this view.
        var seat = View("View 3 Driver Seat", new Vector3(-0.37f, 1.34f, -0.72f), new Vector3(-0.37f, 1.04f, 0.7f));
        // The viewpoints are placed in world space first, so they are parented with their world
        // pose kept.
        foreach (var t in new[] { paint, main.transform, wheels, seat }) t.SetParent(views, true);

        var lerp = go.AddComponent<VeloraCameraLerping>();
        // The position in this array is the view's number: 0 paint, 1 main, 2 wheels, 3 seat.
        // These are not panel numbers; the paint panel, for instance, is 2 while the paint view is
        // 0.
        lerp.CameraPositions = new Transform?[] { paint, main.transform, wheels, seat };
        lerp.CurrentIndex = 1;
        lerp.lerpTime = 0.6f;
        lerp.QuatLerpTime = 0.6f;
        // Demo keys: D and A step through the views, Space logs the view and glides to the wheels.
        go.AddComponent<keys>();
        go.AddComponent<spacebar>();
        var orbit = go.AddComponent<DragMouseOrbitDefault>();
        // Keep equal to the 7.5 in MainView. Distance also scales the drag described below: a
        // pixel turns about 0.54° at 4.5 units and 1.32° at 11.
        orbit.distance = 7.5f;
        orbit.distanceMin = 4.5f;
        // Must stay below 13.8, the distance to the walls' inner faces, or the camera could pass
        // through them.
        orbit.distanceMax = 11f;
        // Keeps the eye above the floor: at the closest distance of 4.5, a 3° tilt still leaves it
        // about 0.36 up, counting the centre's 0.12.
        orbit.yMinLimit = 3f;
        orbit.yMaxLimit = 55f;
        // With the spin's decay (smoothTime 2) a pixel of drag turns xSpeed × 0.1 × distance / 2 degrees in all:
        // at the starting 7.5 m that is 0.9°, so a 200-pixel drag turns the car half way round; a pixel up or
        // down tilts the view a quarter of a degree.
        orbit.xSpeed = 2.4f;
        orbit.ySpeed = 5f;
        return cam;
    }

    // ---------- the interface ----------

    private sealed class Ui
    {
        private readonly Transform canvas;
        private readonly VehicleSelection selection;
        private readonly CoinManager coins;
        private readonly GemsManager gems;
        private readonly DashParts dash;
        private readonly List<Texture> wheelTextures;
        /// <summary>
        /// Collects the lock holders made in Choices; Build passes them to the shop at the end,
        /// once the shop exists.
        /// </summary>
        private readonly List<GameObject> lockedItems = new();
        /// <summary>
        /// Unset until BuildStore runs, so code that runs earlier in Build cannot use it; the
        /// purchase guards receive it afterwards.
        /// </summary>
        private Shop shop = null!;
        /// <summary>
        /// Set by BuildWallet and read by Choices for each purchase guard, so the wallet has to be
        /// built before the choice panels.
        /// </summary>
        private ShortNotice notice = null!;

        /// <summary>
        /// Just stores the references; no interface object is created until Build is called.
        /// </summary>
        public Ui(Transform canvas, VehicleSelection selection, CoinManager coins, GemsManager gems, DashParts dash, List<Texture> wheelTextures)
        {
            this.wheelTextures = wheelTextures;
            this.canvas = canvas;
            this.selection = selection;
            this.coins = coins;
            this.gems = gems;
            this.dash = dash;
        }

        /// <summary>
        /// Anchors as fractions of the parent, with (0, 0) at the bottom left and (1, 1) at the top
        /// right. Offsets from a right or top edge are therefore negative to move inwards.
        /// </summary>
        private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f),
            TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = Vector2.Zero, BottomRight = new(1f, 0f);

        /// <summary>
        /// Runs once per Ui, in an order the steps depend on: panels, wallet, panel contents, then
        /// the store, which reads what the earlier ones left in the fields.
        /// </summary>
        public void Build()
        {
            var panels = new List<GameObject>();
            // The list position is the panel number used by ChangePanel, openers and the calls
            // below. A new name needs its own Build call, and inserting one in the middle
            // renumbers the rest.
            for (int i = 0; i < PanelNames.Length; i++)
            {
                var p = Stretched(PanelNames[i], canvas);
                panels.Add(p.gameObject);
            }
            selection.Panels = panels;

            var back = PinnedButton(BackButton, canvas, TopLeft, new Vector2(40f, -40f), new Vector2(UiPalette.IconButtonSize, UiPalette.IconButtonSize),
                null, ButtonKind.Neutral, Sprite.Icon(SpriteIcon.ArrowLeft));
            back.onClick.Bind(selection.BackButtonPressed);
            // This arrow sits on the canvas at the same corner and size as the panels' own back
            // arrows. Handing it to the selection lets that code control it separately from the
            // panels.
            selection.screenBackBtn = back.gameObject;

            // Has to come first: the choice panels need the notice, and the store needs the store
            // button and the counting labels.
            BuildWallet();
            BuildMain(panels[0].transform);
            BuildCustomize(panels[1].transform);
            BuildPaint(panels[2].transform);
            BuildTint(panels[3].transform);
            BuildWheels(panels[4].transform);
            BuildDashboard(panels[5].transform);
            // Comes after the choice panels because it gives the shop to the guards they
            // collected; a panel built later would have guards without a shop.
            BuildStore();
            shop.vehicles.AddRange(lockedItems);
            // Starts at 1 so the main panel stays on. The others are switched off after their
            // contents have been made.
            for (int i = 1; i < panels.Count; i++) panels[i].SetActive(false);
            // PLAY has the focus on the main panel, PAINT on the customisation menu, the first choice on the paint,
            // tint and wheel panels, the back arrow on the dashboard.
            Focus(canvas.gameObject, mainPlay!, [firstCustomize!, .. firstChoices]);
            // The back key does what the shown back arrow does: the garage's own on the main panel, a panel's elsewhere.
            BackKey(canvas.gameObject, [back, .. panelBacks]);
        }

        // Coin and gem chips at the top right: the counting labels, the floating "-price" label and the store button.
        private void BuildWallet()
        {
            // Right of the banner's place at the top centre: coins beside the store button, gems below them.
            var bar = Pin("Wallet", canvas, TopRight, new Vector2(-40f, -40f), new Vector2(480f, 230f));
            // Makes one rounded chip with an icon and returns its number label, to which the
            // caller attaches the sound and counting. The edge colour is used for the text.
            Text Chip(string name, Vector2 at, UiIcon icon, Color edge)
            {
                var chip = Pin(name + " Chip", bar.transform, TopLeft, at, new Vector2(320f, 100f));
                Picture(chip.gameObject, UiPalette.PillShape(), new Color(0.06f, 0.09f, 0.15f, 0.82f));
                var ir = Pin("Icon", chip.transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(76f, 76f), new Vector2(0f, 0.5f));
                Picture(ir.gameObject, UiIcons.Get(icon), Color.white);
                var label = PinnedLabel(name, chip.transform, new Vector2(0f, 0.5f), new Vector2(104f, 0f), new Vector2(200f, 90f), "0",
                    UiPalette.ButtonTextSize, edge, TextAnchor.MiddleLeft, bold: true);
                // With the pivot at the left middle, the 104 offset sets the label's left edge, 14
                // clear of the icon, which ends at 14 + 76 = 90.
                label.rectTransform.pivot = new Vector2(0f, 0.5f);
                return label;
            }
            var coinLabel = Chip(CoinsLabel, new Vector2(0f, -10f), UiIcon.Coin, UiPalette.Coin);
            // The coin chip spans 10 to 110 from the top and this one 130 to 230, ending exactly
            // at the bar's height of 230.
            var gemLabel = Chip(GemsLabel, new Vector2(0f, -130f), UiIcon.Gem, UiPalette.Gem);
            // The clip loops and does not start by itself, so it needs something to start and stop
            // it; the counter added to the same label is given the source for that.
            var source = coinLabel.gameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.clip = GameAudio.CoinCount();
            source.loop = true;
            source.volume = 0.6f;
            coinLabel.gameObject.AddComponent<CoinCounter>().audioSource = source;
            var gemSource = gemLabel.gameObject.AddComponent<AudioSource>();
            gemSource.playOnAwake = false;
            gemSource.clip = GameAudio.CoinCount();
            gemSource.loop = true;
            gemSource.volume = 0.6f;
            // The gems reuse the coin clip at a higher pitch, so the two counts can be told apart
            // by ear.
            gemSource.pitch = 1.25f;
            gemLabel.gameObject.AddComponent<CoinCounter>().audioSource = gemSource;
            // These labels must be the first entries in their lists, because BuildStore takes
            // entry 0 of each as the shop's main balance.
            coins.coinsTextWithCountingAnim.Add(coinLabel);
            gems.coinsTextWithCountingAnim.Add(gemLabel);

            var store = PinnedButton(StoreButton, bar.transform, TopRight, Vector2.Zero, new Vector2(UiPalette.IconButtonSize, UiPalette.IconButtonSize),
                null, ButtonKind.Primary, Sprite.Icon(SpriteIcon.Cart));
            // Kept without a click action for now: opening needs the shop, which BuildStore makes
            // later before binding the button.
            storeButton = store;

            var spent = PinnedLabel(SpentLabel, canvas, TopRight, new Vector2(-170f, -280f), new Vector2(300f, 80f), "", UiPalette.HeadingSize, Color.white, bold: true);
            spent.rectTransform.pivot = new Vector2(0.5f, 1f);
            // Both wallets share this one floating label, so a coin price and a gem price use the
            // same object. It is hidden until a wallet needs it.
            var floating = spent.gameObject.AddComponent<AnimateText>();
            floating.moveSpeed = 90f;
            spent.gameObject.SetActive(false);
            coins.animatedText = floating;
            gems.animatedText = floating;

            // Built once with its text already in place and then hidden. The purchase guards all
            // point to this one notice.
            var n = Pin(Notice, canvas, Centre, new Vector2(0f, 120f), new Vector2(700f, 110f), Centre);
            Picture(n.gameObject, UiPalette.PillShape(), new Color(0.55f, 0.08f, 0.18f, 0.92f));
            var nl = PinnedLabel("Text", n.transform, Centre, Vector2.Zero, new Vector2(680f, 100f), PurchaseButton.NotEnoughCoins, UiPalette.BodySize, UiPalette.TextPrimary, bold: true);
            nl.rectTransform.pivot = Centre;
            notice = n.gameObject.AddComponent<ShortNotice>();
            notice.label = nl;
            n.gameObject.SetActive(false);
        }

        private Button storeButton = null!;

        private void BuildMain(Transform panel)
        {
            var title = PinnedLabel("Title", panel, BottomLeft, new Vector2(60f, 200f), new Vector2(900f, 130f), "GARAGE", UiPalette.TitleSize, UiPalette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
            title.rectTransform.pivot = new Vector2(0f, 0f);
            var hint = PinnedLabel("Hint", panel, BottomLeft, new Vector2(64f, 150f), new Vector2(900f, 60f), "Drag to look around your car", UiPalette.CaptionSize, UiPalette.TextSecondary, TextAnchor.MiddleLeft);
            hint.rectTransform.pivot = new Vector2(0f, 0f);
            // PLAY is placed 440 units to the right from the same anchor, so a ButtonWidth above
            // 440 would make the two buttons overlap.
            var customize = PinnedButton(CustomizeButton, panel, BottomRight, new Vector2(-500f, 60f), new Vector2(UiPalette.ButtonWidth, UiPalette.ButtonHeight), "CUSTOMIZE", ButtonKind.Secondary);
            customize.onClick.Bind(selection.ShowCustomizationPanel);
            selection.customizeButton = customize.gameObject;
            // Recorded under the number of the panel it opens, so that panel's back arrow can
            // return the focus here.
            openers[1] = customize;
            var play = PinnedButton(PlayButton, panel, BottomRight, new Vector2(-60f, 60f), new Vector2(UiPalette.ButtonWidth, UiPalette.ButtonHeight), "PLAY", ButtonKind.Primary);
            play.onClick.Bind(selection.PlayButtonPressed);
            mainPlay = play;
        }

        /// <summary>
        /// Filled by BuildMain and BuildCustomize; Build then uses them as the starting focus and
        /// asserts that they are set.
        /// </summary>
        private Button? mainPlay, firstCustomize;

        /// <summary>
        /// Both lists fill in the order the panels are built. The first receives each panel's back
        /// arrow; the second receives item 0 of the paint, tint and wheel rows.
        /// </summary>
        private readonly List<Selectable> panelBacks = new(), firstChoices = new();
        // The button that opens each panel: leaving the panel gives it the focus back.
        private readonly Dictionary<int, Selectable> openers = new();

        /// <summary>
        /// The panel being left is from, and the one shown next is to. The opener is looked up when
        /// the arrow is pressed, not now, so it does not matter whether it has been registered yet.
        /// </summary>
        private void PanelBack(Transform panel, int from, int to)
        {
            var b = PinnedButton(PanelBackButton, panel, TopLeft, new Vector2(40f, -40f), new Vector2(UiPalette.IconButtonSize, UiPalette.IconButtonSize),
                null, ButtonKind.Neutral, Sprite.Icon(SpriteIcon.ArrowLeft));
            b.onClick.Bind(selection.ChangePanel, to);
            // Added after the panel change because the opener sits on the panel being shown. Until
            // that panel is active, the button fails the isActiveAndEnabled test and the focus
            // would not move back.
            b.onClick.AddListener(() =>
            {
                if (openers.TryGetValue(from, out var opener) && opener.IsAlive() && opener.isActiveAndEnabled) opener.Select();
            });
            panelBacks.Add(b);
        }

        private void BuildCustomize(Transform panel)
        {
            PanelBack(panel, 1, 0);
            var strip = Strip(panel, "CUSTOMIZE", 220f);
            (string Name, string Text, int Panel)[] entries =
            {
                (PaintPanelButton, "PAINT", 2), (TintPanelButton, "TINT", 3), (WheelPanelButton, "WHEELS", 4), (DashboardButton, "DASHBOARD", 5),
            };
            // The left edges fall at 60, 500, 940 and 1380. The last button ends at 1780, leaving
            // the same 60 margin on the strip's right, so a fifth entry would need a new layout.
            for (int i = 0; i < entries.Length; i++)
            {
                var b = PinnedButton(entries[i].Name, strip, BottomLeft, new Vector2(60f + i * 440f, 50f), new Vector2(400f, UiPalette.ButtonHeight),
                    entries[i].Text, i == 3 ? ButtonKind.Primary : ButtonKind.Secondary);
                b.onClick.Bind(selection.ChangePanel, entries[i].Panel);
                // Registers the button under its target panel, 2 to 5, which is the from value in
                // that panel's PanelBack.
                openers[entries[i].Panel] = b;
                // Assigns on the first pass alone, so PAINT keeps the starting focus.
                firstCustomize ??= b;
            }
        }

        /// <summary>The dark strip along the bottom that holds a panel's choices, with a title and the direct coin balance.</summary>
        private Transform Strip(Transform panel, string title, float height)
        {
            var strip = Pin("Strip", panel, Bottom, new Vector2(0f, 30f), new Vector2(1840f, height), Bottom);
            Picture(strip.gameObject, UiPalette.PanelShape(), new Color(UiPalette.Panel.r, UiPalette.Panel.g, UiPalette.Panel.b, 0.9f));
            Picture(Stretched("Edge", strip.transform).gameObject, UiPalette.PanelEdgeShape(), UiPalette.PanelEdge);
            // The title and balance are children of the panel, 10 above the strip: for a height of
            // 390 they start at 430. With a centred pivot and a width of 600, x = -620 puts the
            // title's left edge at -920, in line with the strip.
            var t = PinnedLabel("Title", panel, Bottom, new Vector2(-620f, 30f + height + 10f), new Vector2(600f, 80f), title, UiPalette.HeadingSize, UiPalette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
            t.rectTransform.pivot = new Vector2(0.5f, 0f);
            var balance = Pin("Balance", panel, Bottom, new Vector2(700f, 30f + height + 10f), new Vector2(420f, 80f), new Vector2(0.5f, 0f));
            var icon = Pin("Icon", balance.transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(64f, 64f), new Vector2(0f, 0.5f));
            Picture(icon.gameObject, UiIcons.Get(UiIcon.Coin), Color.white);
            var label = PinnedLabel("Balance Text", balance.transform, new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(330f, 80f), "0", UiPalette.BodySize, UiPalette.Coin, TextAnchor.MiddleLeft, bold: true);
            label.rectTransform.pivot = new Vector2(0f, 0.5f);
            // Each call adds another label, so the customisation, paint, tint and wheel panels all
            // have their balance written by the coin wallet.
            coins.coinsTextArray.Add(label);
            return strip.transform;
        }

        /// <summary>
        /// Draws an item's picture in a cell. The item's number is not passed in; the callbacks
        /// find it with IndexOf, so the cell must sit under an object named like "Paint Item 3".
        /// </summary>
        private delegate void Face(Transform cell, Vector2 size, bool locked);

        /// <summary>A row of choices: a swatch button per index, and for every index after the first a lock with a price.</summary>
        private void Choices(Transform strip, string prefix, int count, int[] prices, Action<int> select, Face face, Func<int, string> caption)
        {
            // Centres the row in the 1840-wide strip. Six items take 6 × 260 + 5 × 34 = 1730, so
            // x0 is 55; five take 1436, so x0 is 202. Seven would need 2024 and run off both
            // sides.
            const float cell = 260f, gap = 34f;
            float x0 = (1840f - (count * cell + (count - 1) * gap)) / 2f;
            for (int i = 0; i < count; i++)
            {
                // IndexOf parses this name, so the " Item " part and the bare number at the end
                // must stay as they are.
                var root = Pin(prefix + " Item " + i, strip, BottomLeft, new Vector2(x0 + i * (cell + gap), 20f), new Vector2(cell, 346f));
                var swatch = PinnedButton(prefix + "Button" + i, root.transform, Top, new Vector2(0f, -16f), new Vector2(180f, 180f), null, ButtonKind.Neutral);
                swatch.rectTransform.pivot = new Vector2(0.5f, 1f);
                // Passes the present value of i to Bind. A lambda using i would see the shared
                // loop variable, and each button would then select the value left after the loop.
                swatch.onClick.Bind(select, i);
                if (i == 0) firstChoices.Add(swatch);
                face(swatch.transform, new Vector2(150f, 150f), false);
                var name = PinnedLabel("Caption", root.transform, Top, new Vector2(0f, -200f), new Vector2(cell, 44f), caption(i), UiPalette.CaptionSize, UiPalette.TextSecondary);
                name.rectTransform.pivot = new Vector2(0.5f, 1f);
                // Item 0 is free, so it gets no locked face, padlock, buy button or lock, and its
                // price is not read.
                if (i == 0) continue;

                // Has the same place and size as the swatch and takes pointer hits itself, so a
                // locked item presents this face instead of the button that selects it.
                var lockedFace = Pin("Locked Face", root.transform, Top, new Vector2(0f, -16f), new Vector2(180f, 180f), new Vector2(0.5f, 1f));
                Picture(lockedFace.gameObject, UiPalette.ButtonShape(), UiPalette.NeutralDeep, raycast: true);
                face(lockedFace.transform, new Vector2(150f, 150f), true);
                var padlock = Pin("Padlock", root.transform, Top, new Vector2(0f, -56f), new Vector2(100f, 100f), new Vector2(0.5f, 1f));
                Picture(padlock.gameObject, UiIcons.Get(UiIcon.Padlock), UiPalette.TextPrimary);

                var buy = PinnedButton("Buy" + prefix + i, root.transform, Bottom, new Vector2(0f, 8f), new Vector2(cell - 20f, 74f), null, ButtonKind.Primary);
                buy.rectTransform.pivot = new Vector2(0.5f, 0f);
                // Greyed out when the balance is short, it still takes the focus, so Enter says why as a press does.
                buy.focusWhenDisabled = true;
                var coin = Pin("Coin", buy.transform, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(50f, 50f), new Vector2(0f, 0.5f));
                Picture(coin.gameObject, UiIcons.Get(UiIcon.Coin), Color.white);
                // Left empty here, because the lock controller receives this label as its price
                // text, together with the price.
                var price = PinnedLabel("Price", buy.transform, new Vector2(0f, 0.5f), new Vector2(78f, 0f), new Vector2(cell - 110f, 70f), "", UiPalette.BodySize, UiPalette.TextOnAccent, TextAnchor.MiddleLeft, bold: true);
                price.rectTransform.pivot = new Vector2(0f, 0.5f);

                // The lock lives outside the panels, so every item shows its right face from the garage's first frame.
                var holder = new GameObject(prefix + " Lock " + i, (locks ??= new GameObject("Item Locks")).transform);
                var item = holder.AddComponent<VehicleLockController>();
                // The prefix and the id identify an item together, since paint 1, tint 1 and wheel
                // 1 share the same id.
                item.prefix = prefix;
                item.vehicleNumer = 0;
                item.id = i;
                item.price = prices[i];
                item.LockIcon = padlock.gameObject;
                item.ItemPriceText = price;
                item.purchaseButton = buy.gameObject;
                // One list holds what belongs to the unlocked state and the other what belongs to
                // the locked state; the swatch and the locked face go in opposite lists because
                // they occupy the same spot.
                item.VehicleUnlockedObjects.Add(swatch.gameObject);
                item.VehicleLockedObjects.Add(lockedFace.gameObject);
                // The buy button calls the guard rather than the lock, so a short balance can be
                // met with the notice. The guard's shop is still unset here and is supplied in
                // BuildStore.
                var guard = buy.gameObject.AddComponent<PurchaseButton>();
                guard.item = item;
                guard.button = buy;
                guard.notice = notice;
                buy.onClick.Bind(guard.Buy);
                lockedItems.Add(holder);
                purchaseGuards.Add(guard);
            }
        }

        private readonly List<PurchaseButton> purchaseGuards = new();
        /// <summary>
        /// Created by the first row that needs a lock and shared by the later ones. It has no
        /// parent, so switching panels off does not switch the locks off.
        /// </summary>
        private GameObject? locks;

        private void BuildPaint(Transform panel)
        {
            PanelBack(panel, 2, 1);
            var strip = Strip(panel, "PAINT", 390f);
            Choices(strip, "Paint", GameConstants.Colors.Length, PaintPrices, selection.SelectColor, (cell, size, locked) =>
            {
                // The index is recovered from the cell's ancestors, which gives the same colour
                // for the swatch and its locked face.
                var c = GameConstants.Colors[IndexOf(cell)];
                var disc = Pin("Colour", cell, Centre, Vector2.Zero, size, Centre);
                // A locked colour is darkened to 45% per channel with its alpha kept: a full
                // channel of 1 becomes 0.45, while black stays black.
                Picture(disc.gameObject, UiPalette.CircleShape(), locked ? c * new Color(0.45f, 0.45f, 0.45f, 1f) : c);
            }, i => ColorNames[i]);
        }

        private void BuildTint(Transform panel)
        {
            PanelBack(panel, 3, 1);
            var strip = Strip(panel, "WINDOW TINT", 390f);
            Choices(strip, "Tint", GameConstants.Colors.Length, TintPrices, selection.ChangeTint, (cell, size, locked) =>
            {
                var c = GameConstants.Colors[IndexOf(cell)];
                // Glass over a light pane: the tint colour at a see-through strength.
                var pane = Pin("Pane", cell, Centre, Vector2.Zero, size, Centre);
                Picture(pane.gameObject, Sprite.RoundedRect(24f), new Color(0.82f, 0.86f, 0.9f, 1f));
                var glass = Pin("Glass", cell, Centre, Vector2.Zero, size, Centre);
                // The locked state is shown by a fainter tint, 0.35 against 0.62, over the same
                // light pane, rather than by darkening as the paints do.
                var tint = new Color(c.r, c.g, c.b, locked ? 0.35f : 0.62f);
                Picture(glass.gameObject, Sprite.RoundedRect(24f), tint);
                // For a 150-unit cell this is a slanted streak 30 wide and 82.5 high. It is
                // created last so that it lies over the glass.
                var shine = Pin("Shine", cell, Centre, new Vector2(-28f, 30f), new Vector2(size.X * 0.2f, size.Y * 0.55f), Centre);
                shine.transform.localRotation = Quat.Euler(0f, 0f, -28f);
                Picture(shine.gameObject, Sprite.RoundedRect(10f), new Color(1f, 1f, 1f, 0.35f));
            }, i => ColorNames[i]);
        }

        private void BuildWheels(Transform panel)
        {
            PanelBack(panel, 4, 1);
            var strip = Strip(panel, "WHEELS", 390f);
            var wheels = wheelTextures;
            Choices(strip, "Wheel", wheels.Count, WheelPrices, selection.SelectWheel, (cell, size, locked) =>
            {
                // An entry that is not a Texture2D gives null here, and the item falls back to a
                // plain circle instead of failing.
                var texture = wheels[IndexOf(cell)] as Texture2D;
                var disc = Pin("Wheel", cell, Centre, Vector2.Zero, size, Centre);
                var image = Picture(disc.gameObject, texture is null ? UiPalette.CircleShape() : Sprite.Create(texture), locked ? new Color(0.5f, 0.5f, 0.55f, 1f) : Color.white);
                image.preserveAspect = true;
            }, i => WheelCaption(i));
        }

        private static string WheelCaption(int i)
        {
            // A wheel past the end of the names gets a number counted from one, so index 5 becomes
            // "Wheel 6". For the named ones, the 5 characters of "Tyre " are cut off.
            var names = WheelTextures.Names;
            string n = i < names.Length ? names[i] : "Wheel " + (i + 1);
            return n.StartsWith("Tyre ", StringComparison.Ordinal) ? n.Substring(5) : n;
        }

        // The swatch's index from the cell's name ("Paint Item 3/…").
        private static int IndexOf(Transform cell)
        {
            // Climbs from the cell until a name contains " Item ". For "PaintButton3" the match is
            // on its parent "Paint Item 3": found at 5, plus 6 characters, leaves "3". Text other
            // than a number after the marker makes Parse throw.
            for (var t = cell; t is not null; t = t.parent)
            {
                int at = t.gameObject.name.IndexOf(" Item ", StringComparison.Ordinal);
                if (at >= 0) return int.Parse(t.gameObject.name.AsSpan(at + 6), System.Globalization.CultureInfo.InvariantCulture);
            }
            // Reached when no ancestor carries the marker; the cell then shows item 0's picture
            // without an error.
            return 0;
        }

        private void BuildDashboard(Transform panel)
        {
            PanelBack(panel, 5, 1);
            var card = Pin("Readout", panel, BottomRight, new Vector2(-60f, 60f), new Vector2(620f, 300f));
            Picture(card.gameObject, UiPalette.PanelShape(), new Color(0.06f, 0.09f, 0.15f, 0.85f));
            Picture(Stretched("Edge", card.transform).gameObject, UiPalette.PanelEdgeShape(), UiPalette.PanelEdge);
            var speed = PinnedLabel("Speed Text", card.transform, TopLeft, new Vector2(40f, -30f), new Vector2(300f, 120f), "0", UiPalette.TitleSize, UiPalette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
            PinnedLabel("Speed Unit", card.transform, TopLeft, new Vector2(40f, -150f), new Vector2(260f, 50f), "km/h", UiPalette.CaptionSize, UiPalette.TextSecondary, TextAnchor.MiddleLeft);
            var rpm = PinnedLabel("Rpm Text", card.transform, TopRight, new Vector2(-40f, -30f), new Vector2(260f, 120f), "0", UiPalette.HeadingSize, UiPalette.Accent, TextAnchor.MiddleRight, bold: true);
            PinnedLabel("Rpm Unit", card.transform, TopRight, new Vector2(-40f, -150f), new Vector2(260f, 50f), "rpm", UiPalette.CaptionSize, UiPalette.TextSecondary, TextAnchor.MiddleRight);

            var bar = Pin("Rpm Bar", card.transform, Bottom, new Vector2(0f, 40f), new Vector2(540f, 40f), Bottom);
            Picture(bar.gameObject, UiPalette.PillShape(), UiPalette.NeutralDeep);
            var fillArea = Stretched("Fill Area", bar.transform);
            var fill = Stretched("Fill", fillArea.transform);
            Picture(fill.gameObject, UiPalette.PillShape(), UiPalette.Accent);
            // Used as a display, so the player cannot drag it. The scale is fixed at 0 to 2000,
            // and a value of 1000 fills half the bar.
            var slider = bar.gameObject.AddComponent<Slider>();
            slider.fillRect = fill;
            slider.minValue = 0f;
            slider.maxValue = 2000f;
            slider.interactable = false;
            var title = PinnedLabel("Title", panel, BottomLeft, new Vector2(60f, 60f), new Vector2(1000f, 120f), "DASHBOARD", UiPalette.TitleSize, UiPalette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
            title.rectTransform.pivot = Vector2.Zero;

            // Completes the component created in BuildCar, which is why the car has to be built
            // before the interface.
            dash.Components.txtSpeed = speed;
            dash.Components.txtRPM = rpm;
            dash.Components.sliderRPM = slider;
        }

        private void BuildStore()
        {
            // The position and size are repeated in the StoreWindow settings at the end of this
            // method; keep both in step or the store opens with a different layout from the one
            // built here.
            var panel = Pin(StorePanel, canvas, Centre, new Vector2(0f, -30f), new Vector2(1400f, 820f), Centre);
            // A scrim that travels with the panel, so the garage behind cannot be pressed while the store is open.
            var scrim = Pin("Scrim", panel.transform, Centre, new Vector2(0f, 30f), new Vector2(2200f, 1300f), Centre);
            Picture(scrim.gameObject, null, UiPalette.Scrim, raycast: true);
            // Takes pointer hits as well, so a press on an empty part of the store stops at the
            // panel.
            Picture(Stretched("Body", panel.transform).gameObject, UiPalette.PanelShape(), UiPalette.Panel, raycast: true);
            Picture(Stretched("Edge", panel.transform).gameObject, UiPalette.PanelEdgeShape(), UiPalette.PanelEdge);
            var title = PinnedLabel("Title", panel.transform, TopLeft, new Vector2(56f, -36f), new Vector2(600f, 110f), "STORE", UiPalette.TitleSize, UiPalette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
            var close = PinnedButton(StoreCloseButton, panel.transform, TopRight, new Vector2(-36f, -36f), new Vector2(UiPalette.IconButtonSize, UiPalette.IconButtonSize),
                null, ButtonKind.Neutral, Sprite.Icon(SpriteIcon.Cross));

            // Adds one balance in the store's header and returns its number label. The x offset is
            // measured from the right edge: gems take 190 to 490 and coins 500 to 800, leaving the
            // corner to the close button.
            Text Balance(string name, float x, UiIcon icon, Color color)
            {
                var r = Pin(name, panel.transform, TopRight, new Vector2(x, -56f), new Vector2(300f, 80f));
                var i = Pin("Icon", r.transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(70f, 70f), new Vector2(0f, 0.5f));
                Picture(i.gameObject, UiIcons.Get(icon), Color.white);
                var l = PinnedLabel("Value", r.transform, new Vector2(0f, 0.5f), new Vector2(86f, 0f), new Vector2(230f, 80f), "0", UiPalette.HeadingSize, color, TextAnchor.MiddleLeft, bold: true);
                l.rectTransform.pivot = new Vector2(0f, 0.5f);
                return l;
            }
            var shopCoins = Balance("Store Coins", -500f, UiIcon.Coin, UiPalette.Coin);
            var shopGems = Balance("Store Gems", -190f, UiIcon.Gem, UiPalette.Gem);

            // Its own keys while it is in view (parked off to the right, it takes none).
            panel.gameObject.AddComponent<NavigationScope>().firstSelected = close;
            BackKey(panel.gameObject, close);
            shop = panel.gameObject.AddComponent<Shop>();
            shop.store = panel.gameObject;
            shop.shopCoinsText = shopCoins;
            shop.shopGemsText = shopGems;
            // Entry 0 of each list is the label BuildWallet added, so this line fails if the
            // wallet has not been built.
            shop.mainCoinsText = coins.coinsTextWithCountingAnim[0];
            shop.mainGemsText = gems.coinsTextWithCountingAnim[0];
            close.onClick.Bind(shop.Exit);
            // The guards were created before the shop, so they get their reference now; a guard
            // added after this loop would miss it.
            foreach (var g in purchaseGuards) g.shop = shop;

            // Grants: coins and gems on cards, through the wallets so the balance counts up behind the store.
            var row = Pin("Grants", panel.transform, Top, new Vector2(0f, -200f), new Vector2(1300f, 280f), new Vector2(0.5f, 1f));
            int cards = CoinGrants.Length + GemGrants.Length;
            // Spreads the cards over the full 1300: (1300 - 5 × 236) / 4 = 30, so they start at 0,
            // 266, 532, 798 and 1064, and the last ends at 1300. At least two cards are needed, as
            // the divisor is the count less one.
            float w = 236f, gap = (1300f - cards * w) / (cards - 1);
            // Runs on through both loops, so the coins take places 0 to 2 and the gems continue at
            // 3 and 4.
            int k = 0;
            foreach (int amount in CoinGrants)
            {
                var b = Grant(row.transform, "StoreCoins" + amount, k++, w, gap, amount, UiIcon.Coin, UiPalette.Coin);
                b.onClick.Bind(coins.AddCoins, amount);
                // Bound after AddCoins so that the store's own balance is refreshed once the grant
                // has been made.
                b.onClick.Bind(shop.UpdateMoney);
            }
            foreach (int amount in GemGrants)
            {
                var b = Grant(row.transform, "StoreGems" + amount, k++, w, gap, amount, UiIcon.Gem, UiPalette.Gem);
                b.onClick.Bind(gems.AddGems, amount);
                // Follows the same order as the coin cards: add first, then refresh the store's
                // figures.
                b.onClick.Bind(shop.UpdateMoney);
            }

            (string Name, string Text, Action Op, ButtonKind Kind)[] actions =
            {
                (StoreUnlockItemsButton, "UNLOCK ALL ITEMS", shop.UnlockCars, ButtonKind.Secondary),
                (StoreUnlockLevelsButton, "UNLOCK ALL LEVELS", shop.UnlockLevels, ButtonKind.Secondary),
                (StoreUnlockAllButton, "UNLOCK EVERYTHING", shop.UnlockGame, ButtonKind.Primary),
                (StoreRemoveAdsButton, "REMOVE ADS", shop.RemoveAds, ButtonKind.Neutral),
            };
            for (int i = 0; i < actions.Length; i++)
            {
                // Fills a grid two wide: i % 2 gives the column, at x = 50 or 710, and i / 2 the
                // row, at y = 190 or 50. The second column ends at 1350, leaving the same 50
                // margin in the 1400-wide panel.
                var b = PinnedButton(actions[i].Name, panel.transform, BottomLeft, new Vector2(50f + (i % 2) * 660f, 190f - (i / 2) * 140f),
                    new Vector2(640f, UiPalette.ButtonHeight), actions[i].Text, actions[i].Kind);
                b.onClick.Bind(actions[i].Op);
            }

            // Lives on the store button but acts on the panel. The settings below are the
            // rectangle the panel returns to when opened, since closing moves it away to the
            // right.
            var window = storeButton.gameObject.AddComponent<StoreWindow>();
            window.shop = shop;
            window.panel = panel;
            window.openAnchorMin = window.openAnchorMax = window.openPivot = Centre;
            window.openPosition = new Vector2(0f, -30f);
            window.openSize = new Vector2(1400f, 820f);
            storeButton.onClick.Bind(window.Open);
            // The store opens from its button; until then it waits out of view to the right.
            shop.Exit();
        }

        /// <summary>
        /// Makes one card and leaves its click actions to the caller, because coins and gems go to
        /// different wallets. Its place in the row follows from index, the card width and the gap.
        /// </summary>
        private static Button Grant(Transform row, string name, int index, float w, float gap, int amount, UiIcon icon, Color color)
        {
            var b = PinnedButton(name, row, TopLeft, new Vector2(index * (w + gap), 0f), new Vector2(w, 280f), null, ButtonKind.Neutral);
            var ir = Pin("Icon", b.transform, Top, new Vector2(0f, -30f), new Vector2(110f, 110f), new Vector2(0.5f, 1f));
            Picture(ir.gameObject, UiIcons.Get(icon), Color.white);
            // The invariant culture keeps the thousands separator the same on every system: 25000
            // reads "25,000".
            var amountText = PinnedLabel("Amount", b.transform, Top, new Vector2(0f, -150f), new Vector2(w - 10f, 70f), amount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture),
                UiPalette.HeadingSize - 12, color, bold: true);
            amountText.rectTransform.pivot = new Vector2(0.5f, 1f);
            var free = PinnedLabel("Free", b.transform, Top, new Vector2(0f, -215f), new Vector2(w - 10f, 46f), "FREE", UiPalette.CaptionSize, UiPalette.Success, bold: true);
            free.rectTransform.pivot = new Vector2(0.5f, 1f);
            return b;
        }
    }
}

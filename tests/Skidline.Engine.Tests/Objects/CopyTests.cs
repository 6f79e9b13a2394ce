/*
 * Checks how templates are kept out of the running scene and how Instantiate copies an object
 * tree. BuildTemplate makes one template whose Car refers to its own children, to an outside
 * object, to an asset and, through a list, to itself. The tests then look at which references are
 * redirected into the copy and which stay shared, and at when a template dies.
 */
using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;

namespace Skidline.Engine.Tests.Objects;

public class CopyTests
{
    private sealed class Paint : Object
    {
        public Color Color = Color.red;
    }

    /// <summary>
    /// A plain class inside a list, used to show that references are redirected even when they sit
    /// below the component's own fields.
    /// </summary>
    [Serializable]
    private sealed class Binding
    {
        public Object? Target;
        public string Operation = "";
    }

    private sealed class Car : Behaviour
    {
        public Transform? Wheel;
        public GameObject? Outside;
        public Paint? Body;
        public Transform[] Parts = Array.Empty<Transform>();
        public List<Binding> Bindings = new();
        public int Speed = 3;
        public bool Woken;
        /// <summary>
        /// Not carried over by a copy: the template sets 99, yet the copy starts with the
        /// initialiser's 7.
        /// </summary>
        [NonSerialized] public int RuntimeHandle = 7;
        public override void Awake() => Woken = true;
    }

    /// <summary>
    /// Needs a live engine. Speed and RuntimeHandle are set away from their defaults, so a copied
    /// value can be told from a fresh one.
    /// </summary>
    private static (GameObject Template, Car Car, GameObject Outside, Paint Paint) BuildTemplate()
    {
        var outside = new GameObject("scenery");
        var paint = new Paint { name = "Body body" };
        var template = GameObject.CreateTemplate("CarTemplate");
        var wheel = new GameObject("Wheel", template.transform);
        wheel.transform.localPosition = new Vector3(1, 0, 2);
        var door = new GameObject("Door", template.transform);
        door.SetActive(false);
        var car = template.AddComponent<Car>();
        car.Wheel = wheel.transform;
        car.Outside = outside;
        car.Body = paint;
        car.Parts = new[] { wheel.transform, door.transform };
        car.Bindings.Add(new Binding { Target = car, Operation = "Drive" });
        car.Speed = 42;
        car.RuntimeHandle = 99;
        return (template, car, outside, paint);
    }

    [Fact]
    public void A_template_is_never_woken_and_is_not_found_in_the_scene()
    {
        using var engine = new TestEngine();
        var (template, car, _, _) = BuildTemplate();
        engine.Step(3);
        Assert.False(car.Woken);
        Assert.True(template.isTemplate);
        Assert.Null(GameObject.Find("CarTemplate"));
        // Asking for inactive objects does not reveal a template either; it is left out of the
        // search altogether.
        Assert.Empty(Object.FindObjectsOfType<Car>(includeInactive: true));
        Assert.True(template.transform.Find("Door")!.gameObject.activeInHierarchy == false);
    }

    [Fact]
    public void A_copy_points_into_itself_and_shares_assets_and_outside_objects()
    {
        using var engine = new TestEngine();
        var (template, car, outside, paint) = BuildTemplate();
        var copy = Object.Instantiate(template, new Vector3(10, 0, 0), Quat.Euler(0, 90, 0));
        var copyCar = copy.GetComponent<Car>()!;

        Assert.NotSame(car, copyCar);
        Assert.True(copyCar.Woken);
        Assert.False(copy.isTemplate);
        // References to objects inside the template now lead to their counterparts in the copy; a
        // shared reference would tie the copy to the template's wheel.
        Assert.Same(copy.transform.Find("Wheel"), copyCar.Wheel);
        Assert.Equal(new[] { copy.transform.Find("Wheel"), copy.transform.Find("Door") }, copyCar.Parts);
        Assert.NotSame(car.Parts, copyCar.Parts);
        Assert.Same(copyCar, copyCar.Bindings[0].Target);
        // Redirecting the copy's binding must not touch the template's own, so the list elements
        // are copied too.
        Assert.Same(car, car.Bindings[0].Target);
        Assert.Same(outside, copyCar.Outside);
        Assert.Same(paint, copyCar.Body);
        Assert.Equal(42, copyCar.Speed);
        Assert.Equal(7, copyCar.RuntimeHandle);
        Assert.False(copy.transform.Find("Door")!.gameObject.activeSelf);
        // Placed where asked: the wheel's local offset turns with the copy.
        var wheel = copy.transform.Find("Wheel")!.position;
        // The wheel's offset (1, 0, 2) turned by 90 degrees about Y becomes (2, 0, −1); adding
        // (10, 0, 0) gives (12, 0, −1).
        Assert.Equal(12f, wheel.X, 4);
        Assert.Equal(-1f, wheel.Z, 4);
        Assert.Same(copy, GameObject.Find("CarTemplate(Clone)"));
    }

    [Fact]
    public void Copying_a_component_copies_its_object_and_returns_the_copied_component()
    {
        using var engine = new TestEngine();
        var (_, car, _, _) = BuildTemplate();
        // Passing a component copies the whole object around it, children included, which is why
        // the copy has a Wheel of its own to point at.
        var copyCar = Object.Instantiate(car);
        Assert.NotSame(car, copyCar);
        Assert.Same(copyCar.gameObject.transform.Find("Wheel"), copyCar.Wheel);
    }

    [Fact]
    public void Templates_die_with_the_scene_that_built_them()
    {
        using var engine = new TestEngine();
        GameObject? template = null;
        engine.Context.Scenes.Register("A", () => { template = GameObject.CreateTemplate("T"); });
        engine.Context.Scenes.Register("B", () => { });
        engine.Context.Scenes.LoadSceneImmediately("A");
        Assert.True(template!.IsAlive());
        // Scene B is empty; loading it is enough to destroy what A's builder made, templates
        // included.
        engine.Context.Scenes.LoadSceneImmediately("B");
        Assert.False(template.IsAlive());
    }
}

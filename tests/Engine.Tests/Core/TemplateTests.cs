/*
 * Checks how a template's node hierarchy is copied into a running scene: what is remapped to the
 * copy, what stays shared, what is copied by value and what starts fresh. MakeTemplate fills a Car
 * with one field of each kind, and the tests spawn it and compare the copy with the template's own
 * component. A scene has to be loaded before Spawn, since the copies go live in it.
 */
using System.Numerics;
using Mudlark.TestSupport;

namespace Mudlark.Engine.Tests.Core;

public class TemplateTests
{
    [SettingsRecord]
    public sealed class Tuning
    {
        public float power = 1f;
        public Node? pivot;
        public Node[] extras = [];
    }

    public sealed class Car : Component
    {
        public Node? wheel;              // inside the template: remapped
        public Material? paint;          // an asset: kept
        public Template? spawns;         // another template: kept
        public Tuning tuning = new();    // settings record: deep copy
        public List<Car> others = new(); // references in a list: remapped
        [Stored] private int _serial = 5;
        public int runtimeCounter;       // public: copied
        [RunTime] public float speed;    // run-time: fresh
        private int _frames;             // private, not stored: fresh
        /// <summary>
        /// Stays at -1 until OnCreate has run, so the template's own Car can be told from a spawned
        /// one.
        /// </summary>
        public int createdSeen = -1;

        public int Serial => _serial;
        public int Frames => _frames;
        public void SetPrivate(int serial, int frames)
        {
            _serial = serial;
            _frames = frames;
        }

        /// <summary>
        /// Gives 0 if the wheel was not yet assigned, otherwise its child count plus one. With the
        /// single Hub under the wheel that is 1 + 1 = 2; a wheel without its child would give 1.
        /// </summary>
        protected override void OnCreate() => createdSeen = wheel == null ? 0 : wheel.ChildCount + 1;
    }

    /// <summary>
    /// A single shared instance, so that reference identity shows whether the asset was kept or
    /// cloned.
    /// </summary>
    private static readonly Material Paint = new("paint", Color.Red);

    /// <summary>
    /// Every value set here differs from the field's initialiser, so a copied field and a fresh one
    /// cannot be confused: power is 7 against 1, the serial 11 against 5, the speed 99 against 0.
    /// </summary>
    private static Template MakeTemplate(Template other)
    {
        return Template.Build("Car", root =>
        {
            var wheel = new Node("Wheel", root) { Tag = "wheel" };
            wheel.LocalPosition = new Vector3(1, 0, 2);
            new Node("Hub", wheel);
            var car = root.Add<Car>();
            car.wheel = wheel;
            car.paint = Paint;
            car.spawns = other;
            car.tuning.power = 7;
            car.tuning.pivot = wheel;
            car.tuning.extras = [wheel];
            // The component refers to itself, so the copy has to handle a cycle and point the list
            // at the new Car.
            car.others.Add(car);
            car.runtimeCounter = 3;
            car.speed = 99;
            car.SetPrivate(11, 42);
        });
    }

    [Fact]
    public void CopyRemapsInsideReferencesKeepsOutsideOnesAndStartsRunTimeStateFresh()
    {
        using var game = new HeadlessGame().WithScene("S", _ => { });
        game.Load("S");
        var other = Template.Build("Other", _ => { });
        var template = MakeTemplate(other);
        var original = template.Get<Car>()!;

        var copy = template.Spawn(new Vector3(10, 0, 0), Quaternion.Identity);
        var car = copy.Get<Car>()!;

        Assert.NotSame(original, car);
        Assert.Same(copy.Find("Wheel"), car.wheel);
        Assert.Equal("wheel", car.wheel!.Tag);
        // The wheel keeps its local offset under the spawned root: 10 + 1 on x, 0 on y and 0 + 2
        // on z.
        Assert.Equal(new Vector3(11, 0, 2), car.wheel.Position);
        Assert.Same(Paint, car.paint);
        Assert.Same(other, car.spawns);
        Assert.NotSame(original.tuning, car.tuning);
        Assert.Equal(7, car.tuning.power);
        Assert.Same(car.wheel, car.tuning.pivot);
        Assert.Same(car.wheel, car.tuning.extras[0]);
        Assert.Same(car, car.others[0]);
        Assert.Equal(11, car.Serial);
        Assert.Equal(3, car.runtimeCounter);
        Assert.Equal(0, car.speed);
        Assert.Equal(0, car.Frames);
        // The creation moment ran after the fields were in place and the hierarchy was whole.
        Assert.Equal(2, car.createdSeen);
        Assert.True(copy.IsLive);
        // Spawning must not run the creation moment on the template itself.
        Assert.Equal(-1, original.createdSeen);
    }

    [Fact]
    public void TemplatesAreDormant()
    {
        // No scene is loaded here: building and reading a template must work without one.
        var template = Template.Build("T", root => root.Add<Probe>());
        Assert.False(template.Root.IsLive);
        Assert.NotNull(template.Get<Probe>());
    }

    [Fact]
    public void EachCopyGetsItsOwnHierarchy()
    {
        using var game = new HeadlessGame().WithScene("S", _ => { });
        game.Load("S");
        var template = MakeTemplate(Template.Build("Other", _ => { }));
        var a = template.Spawn(Vector3.Zero, Quaternion.Identity).Get<Car>()!;
        var b = template.Spawn(Vector3.Zero, Quaternion.Identity).Get<Car>()!;
        // Tuning is a class, so if the two copies shared one instance, this write would show up as
        // 1 in the second car.
        a.tuning.power = 1;
        Assert.Equal(7, b.tuning.power);
        Assert.NotSame(a.wheel, b.wheel);
    }
}

/*
 * Checks what a spawned copy of a template shares with it, remaps or starts fresh. MakeTemplate
 * builds a Car whose fields stand for the different copying rules, and gives them values other
 * than their defaults so that a wrong rule shows. The tests spawn copies into a loaded scene and
 * compare them with the template's own Car, which stays dormant throughout.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Harness;

namespace Mudlark.Engine.Tests.Scenes;

public class TemplateTests
{
    /// <summary>
    /// A plain class held by a component: each copy gets its own instance, and the nodes in it,
    /// alone or in an array, are remapped like the component's own references.
    /// </summary>
    [SettingsRecord]
    public sealed class Tuning
    {
        public float Power = 1f;
        public Node? Pivot;
        public Node[] Extras = [];
    }

    public sealed class Car : Component
    {
        public Node? Wheel;              // inside the template: remapped
        public Material? Paint;          // an asset: kept
        public Template? Spawns;         // another template: kept
        public Tuning Tuning = new();    // settings record: deep copy
        public List<Car> Others = new(); // references in a list: remapped
        /// <summary>
        /// Private, so it is copied only because of the attribute. MakeTemplate sets it to 11; a
        /// copy that reads 5 would have kept the initializer's value.
        /// </summary>
        [Stored] private int _serial = 5;
        public int RuntimeCounter;       // public: copied
        [RunTime] public float Speed;    // run-time: fresh
        private int _frames;             // private, not stored: fresh
        public int CreatedSeen = -1;

        public int Serial => _serial;
        public int Frames => _frames;
        public void SetPrivate(int serial, int frames)
        {
            _serial = serial;
            _frames = frames;
        }

        /// <summary>
        /// Records what OnCreate could see: -1 if it never ran, 0 if Wheel was still null,
        /// otherwise the wheel's child count plus one. With the Hub in place that is 1 + 1 = 2,
        /// while a wheel still without its child would give 1.
        /// </summary>
        protected override void OnCreate() => CreatedSeen = Wheel == null ? 0 : Wheel.ChildCount + 1;
    }

    /// <summary>
    /// One shared instance, so Assert.Same can tell a kept asset from a cloned one.
    /// </summary>
    private static readonly Material Paint = new("paint", Color.Red);

    private static Template MakeTemplate(Template other)
    {
        return Template.Build("Car", root =>
        {
            var wheel = new Node("Wheel", root) { Tag = "wheel" };
            wheel.LocalPosition = new Vector3(1, 0, 2);
            new Node("Hub", wheel);
            var car = root.Add<Car>();
            car.Wheel = wheel;
            car.Paint = Paint;
            car.Spawns = other;
            car.Tuning.Power = 7;
            car.Tuning.Pivot = wheel;
            car.Tuning.Extras = [wheel];
            // The car lists itself, so the copy's list must hold the copy and not the template's
            // car.
            car.Others.Add(car);
            car.RuntimeCounter = 3;
            car.Speed = 99;
            car.SetPrivate(11, 42);
        });
    }

    [Fact]
    public void Copy_remaps_inside_references_keeps_outside_ones_and_starts_run_time_state_fresh()
    {
        using var game = new HeadlessGame().WithScene("S", _ => { });
        game.Load("S");
        var other = Template.Build("Other", _ => { });
        var template = MakeTemplate(other);
        var original = template.Get<Car>()!;

        var copy = template.Spawn(new Vector3(10, 0, 0), Quaternion.Identity);
        var car = copy.Get<Car>()!;

        Assert.NotSame(original, car);
        Assert.Same(copy.Find("Wheel"), car.Wheel);
        Assert.Equal("wheel", car.Wheel!.Tag);
        // The root is spawned at x = 10 and the wheel keeps its local offset (1, 0, 2), which adds
        // up to (11, 0, 2).
        Assert.Equal(new Vector3(11, 0, 2), car.Wheel.Position);
        Assert.Same(Paint, car.Paint);
        Assert.Same(other, car.Spawns);
        Assert.NotSame(original.Tuning, car.Tuning);
        Assert.Equal(7, car.Tuning.Power);
        Assert.Same(car.Wheel, car.Tuning.Pivot);
        Assert.Same(car.Wheel, car.Tuning.Extras[0]);
        Assert.Same(car, car.Others[0]);
        Assert.Equal(11, car.Serial);
        Assert.Equal(3, car.RuntimeCounter);
        Assert.Equal(0, car.Speed);
        Assert.Equal(0, car.Frames);
        // The creation moment ran after the fields were in place and the hierarchy was whole.
        Assert.Equal(2, car.CreatedSeen);
        Assert.True(copy.IsLive);
        // Still the initial value: adding the Car inside Build did not run its OnCreate, nor did
        // spawning from it.
        Assert.Equal(-1, original.CreatedSeen);
    }

    [Fact]
    public void Templates_are_dormant()
    {
        var template = Template.Build("T", root => root.Add<Probe>());
        Assert.False(template.Root.IsLive);
        Assert.NotNull(template.Get<Probe>());
    }

    [Fact]
    public void Each_copy_gets_its_own_hierarchy()
    {
        using var game = new HeadlessGame().WithScene("S", _ => { });
        game.Load("S");
        var template = MakeTemplate(Template.Build("Other", _ => { }));
        var a = template.Spawn(Vector3.Zero, Quaternion.Identity).Get<Car>()!;
        var b = template.Spawn(Vector3.Zero, Quaternion.Identity).Get<Car>()!;
        // If the copies shared one Tuning, b would now read 1 instead of the template's 7.
        a.Tuning.Power = 1;
        Assert.Equal(7, b.Tuning.Power);
        Assert.NotSame(a.Wheel, b.Wheel);
    }
}

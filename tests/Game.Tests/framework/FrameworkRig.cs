/*
 * Supplies the scene, the recording doubles and the message log that the framework tests run on.
 * Constructing a FrameworkRig loads the scene, starts the bus and attaches the recorders; the test
 * then calls Init to start the activity manager and works with an empty log. Disposing it takes
 * the manager, the bus and the game down again, which matters because the bus is static and
 * outlives the rig.
 */
using Mudlark.Engine.Runtime;
using Mudlark.Game.Framework;
using Mudlark.Harness;
using Mudlark.Platform.Messaging;
using static Mudlark.Game.Framework.GameEvents;

namespace Mudlark.Game.Tests.Framework;

/// <summary>The bus is process-wide: tests that use it run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameEventsCollection
{
    public const string Name = "Game events";
}

internal class Chore : Activity
{
    public int PreparedMoments;

    protected override void OnActivityPrepared(ActivityPrepareComplete data) => PreparedMoments++;
}

internal sealed class BigChore : Chore;

internal sealed class Errand : Activity;

/// <summary>Counts what reaches a controller of its type.</summary>
internal sealed class Tally : Controller
{
    public readonly List<string> Heard = new();

    public void Configure(View? view, ActivityManager.ActivityType type)
    {
        // A null view skips SetView, which gives a controller that hears messages but has nothing
        // to show.
        if (view != null) SetView(view);
        forActivity = type;
    }

    protected override void OnActivityStart(ActivityStart data)
    {
        // Noted before the base call, which must stay so that the controller's own response to the
        // start still runs.
        Heard.Add("start");
        base.OnActivityStart(data);
    }

    protected override void OnActivityComplete(ActivityComplete data)
    {
        Heard.Add("complete");
        base.OnActivityComplete(data);
    }

    protected override void OnActivitySatisfied(ActivitySatisfied data) => Heard.Add("satisfied");

    protected override void OnActivityProgress(ActivityProgress data) => Heard.Add($"progress {data.progress}");
}

internal sealed class DerivedTally : Controller;

internal sealed class Panel : View
{
    /// <summary>
    /// Sets the root that the view switches on and off, so a test can watch that node's
    /// IsActivated.
    /// </summary>
    public void Bind(Node root) => bg = root;
}

/// <summary>
/// A scene with an activity manager and whatever the test puts below it, a bus started before the managers,
/// and a record of every message on the bus.
/// </summary>
internal sealed class FrameworkRig : IDisposable
{
    public const ActivityManager.ActivityType Cleaning = (ActivityManager.ActivityType)5;
    public const ActivityManager.ActivityType Shopping = (ActivityManager.ActivityType)6;

    public FrameworkRig(Action<Node> build)
    {
        Game = new HeadlessGame();
        Game.WithScene("Framework", _ =>
        {
            // Set before build runs, because the test's activities are parented to this manager's
            // node.
            Manager = new Node("Activities").Add<ActivityManager>();
            build(Manager.Node);
        }).Load("Framework");
        // Must come before the Record calls below, which subscribe through the bus.
        GameEvents.Init();
        Record<ActivityPrepare>(m => $"prepare {m.activity.Name}");
        Record<ActivityPrepareComplete>(m => $"prepared {m.activity.Name}");
        Record<ActivityStart>(m => $"start {m.activity.Name}");
        // For a chore at half way this logs "progress Chore 0.5".
        Record<ActivityProgress>(m => $"progress {m.activity.Name} {m.progress}");
        Record<ActivitySatisfied>(m => $"satisfied {m.activity.Name}");
        Record<ActivityComplete>(m => $"complete {m.activity.Name}");
    }

    public HeadlessGame Game { get; }
    public ActivityManager Manager { get; private set; } = null!;
    public List<string> Messages { get; } = new();

    public static T Add<T>(Node parent, string name, ActivityManager.ActivityType type = Cleaning) where T : Activity, new()
    {
        var activity = new Node(name, parent).Add<T>();
        activity.activityType = type;
        return activity;
    }

    /// <summary>Starts the manager; the record then holds only what follows.</summary>
    public void Init()
    {
        Manager.Init();
        // Cleared after the manager's start, so messages published during it do not show up in a
        // test's expected list.
        Messages.Clear();
    }

    private void Record<T>(Func<T, string> describe) => Receive<T>()!.Handle(m => Messages.Add(describe(m)));

    public void Dispose()
    {
        // The manager goes first, while the bus and the engine it was started on still exist.
        Manager.DestroySingleton();
        GameEvents.Discard();
        Game.Dispose();
    }
}

using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Game.Vehicle;
using Mudlark.Platform.Analytics;

namespace Mudlark.Game.Flow;

/// <summary>
/// Runs one level: places the vehicle at the start, aims the checkpoint arrow, passes checkpoints within
/// 50 m in list order, and on the frame after the last one reports the completion and reloads the scene.
/// </summary>
public sealed class LevelControl : Component
{
    public const float PassDistance = 50f;
    public const float BehindDot = -0.55f;

    /// <summary>The arrow's display objects and materials.</summary>
    [SettingsRecord]
    public sealed class CheckPointTrackerSettings
    {
        public Node? uiArrowHolder;
        public MeshDrawer? uiArrowMeshRenderer;
        public Material? matYellow;
        public Material? matRed;
    }

    [Stored] private Template? buggyPrefab;
    [Stored] private Node? startPosition;
    [Stored] private CheckPointTrackerSettings cpTrackerSettings = new();
    [Stored] private List<Node> checkPoints = new();
    private Node? _currentCheckPoint;
    private BuggyControl? _buggyControl;
    private VehicleCamera? _vehicleCamera;
    private int _indexCp = -1;

    /// <summary>Level runs begun in this process; survives reloads, never stored.</summary>
    public static int levelStartCount;

    /// <summary>Level runs completed in this process.</summary>
    public static int levelCompletedCount;

    /// <summary>For scene builders: the scene's settings of this level.</summary>
    public void Configure(Template buggy, Node start, CheckPointTrackerSettings tracker, List<Node> points)
    {
        buggyPrefab = buggy;
        startPosition = start;
        cpTrackerSettings = tracker;
        checkPoints = points;
    }

    public Node? CurrentCheckPoint => _currentCheckPoint;
    public int CurrentIndex => _indexCp;
    public IReadOnlyList<Node> CheckPoints => checkPoints;
    public BuggyControl? Buggy => _buggyControl;

    /// <summary>The vehicle is placed and the start is reported.</summary>
    public event Action? LevelStarted;

    /// <summary>A checkpoint was reached; the argument counts the checkpoints passed so far.</summary>
    public event Action<int>? CheckPointPassed;

    /// <summary>The completion is reported; the reload follows at the end of the frame.</summary>
    public event Action? LevelCompleted;

    protected override void OnCreate() => _vehicleCamera = Engine.Scenes.FindFirst<VehicleCamera>();

    protected override void OnFirstFrame()
    {
        var copy = buggyPrefab!.Spawn(startPosition!.Position, startPosition.Rotation);
        _buggyControl = copy.Get<BuggyControl>();
        _vehicleCamera!.target = copy;
        _vehicleCamera.Init();
        levelStartCount++;
        AnalyticsKit.Instance?.LevelStarted(new Dictionary<string, object> { ["LevelStartCount"] = levelStartCount });
        _currentCheckPoint = NextCheckPoint();
        LevelStarted?.Invoke();
    }

    protected override void OnFrame() => TrackCurrentCheckPoint();

    public Node? NextCheckPoint()
    {
        _indexCp++;
        return _indexCp == checkPoints.Count ? null : checkPoints[_indexCp];
    }

    public void TrackCurrentCheckPoint()
    {
        if (_indexCp == checkPoints.Count)
        {
            CompleteLevel();
            return;
        }
        var vehicle = _buggyControl!.Node;
        var tracker = _buggyControl.checkpointTracker!;
        var checkpoint = _currentCheckPoint!;
        tracker.LookAt(checkpoint.Position, Vector3.UnitY);
        float yaw = tracker.LocalEulerDegrees.Y;
        cpTrackerSettings.uiArrowHolder!.Rotation = MathExtF.FromEuler(0, yaw, 0);

        var f = Vector3.Normalize(vehicle.Forward);
        var t = Vector3.Normalize(checkpoint.Position - vehicle.Position);
        cpTrackerSettings.uiArrowMeshRenderer!.Material =
            Vector3.Dot(f, t) < BehindDot ? cpTrackerSettings.matRed : cpTrackerSettings.matYellow;

        if (Vector3.Distance(vehicle.Position, checkpoint.Position) < PassDistance)
        {
            _currentCheckPoint = NextCheckPoint();
            CheckPointPassed?.Invoke(_indexCp);
        }
    }

    public void CompleteLevel()
    {
        levelCompletedCount++;
        AnalyticsKit.Instance?.LevelCompleted(new Dictionary<string, object> { ["LevelCompletedCount"] = levelCompletedCount });
        Engine.Scenes.ReloadActive();
        // The scene is on its way out; a reload still preparing its data must not see a second completion.
        Enabled = false;
        // Last, so a listener's fault cannot keep the level from completing once, and once only.
        LevelCompleted?.Invoke();
    }
}

using Mudlark.Engine.Input;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Game.Flow;
using Mudlark.Game.Settings;
using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Camera;

/// <summary>
/// Picks the camera that draws the main view: the camera key (C) cycles the views, and in attract mode they change
/// by themselves. The player's view is a setting: the level starts in it and the key or the menu changes it.
/// The cameras not drawing keep following the buggy, so a view is settled the moment it is shown. The rig follows the
/// buggy alone outside its own view and takes in the current checkpoint while it shows.
/// </summary>
public sealed class CameraModes : Component
{
    /// <summary>The camera key unless the player binds another.</summary>
    public const Key CycleKey = Key.C;

    public SceneCamera? chase;
    public CameraManager? rig;
    public SimpleCamera? overhead;
    public LevelControl? level;
    /// <summary>Seconds between the view changes made without the key; 0 leaves the views to the player.</summary>
    public float autoCycleSeconds;

    [RunTime] public CameraView view = CameraView.Chase;

    private readonly List<Node> _rigTargets = new(2);
    private double _shownSince;
    private BuggyControl? _buggy;
    private Node? _buggyShape;
    private Node? _checkpoint;
    private Node? _checkpointShape;
    private PlayerSettings? _settings;

    private const float RetargetLerpStrength = 0.6f;
    private const float RetargetSeconds = 1.5f;

    private float _followStrength;
    private bool _lent;

    /// <summary>The rig's lens has the main view for a scripted move or shot, until a view is shown or the loan ends.</summary>
    public bool IsLent => _lent;

    private ChoiceSetting ViewSetting => _settings!.CameraView;

    protected override void OnCreate()
    {
        _settings = PlayerSettings.Of(Engine);
        ViewSetting.Changed += ShowChosen;
    }

    protected override void OnDestroyed()
    {
        if (_settings != null) ViewSetting.Changed -= ShowChosen;
    }

    protected override void OnFirstFrame()
    {
        _followStrength = rig?.positionLerpStrengh ?? 0f;
        rig?.SetTargets(_rigTargets);
        Show((CameraView)ViewSetting.Index);
    }

    protected override void OnFrame()
    {
        var time = Engine.Time;
        if (_settings!.Keys.WasPressed(Engine.Input, GameAction.Camera))
        {
            Show(Next(view));
            ViewSetting.Index = (int)view;
        }
        else if (autoCycleSeconds > 0f && time.ElapsedPrecise - _shownSince >= autoCycleSeconds) Show(Next(view));
        KeepTargets();
    }

    private void ShowChosen()
    {
        if ((CameraView)ViewSetting.Index != view) Show((CameraView)ViewSetting.Index);
    }

    /// <summary>Lets the player's chosen view draw again, after something else had the main view for a while.</summary>
    public void ShowPlayersView() => Show((CameraView)ViewSetting.Index);

    /// <summary>Lets the rig's lens alone draw the main view, leaving <see cref="view"/> as it is (a scripted move).</summary>
    public void LendRig()
    {
        _lent = true;
        if (chase != null) chase.Enabled = false;
        SetDrawing(overhead, false);
        SetDrawing(rig, true);
    }

    /// <summary>The view shown before the rig was lent draws again, its time on screen running on as it was.</summary>
    public void EndLoan()
    {
        if (!_lent) return;
        _lent = false;
        Draw(view);
    }

    public static CameraView Next(CameraView v) => v == CameraView.Overhead ? CameraView.Chase : v + 1;

    /// <summary>Lets this view draw the main view; the others stop drawing.</summary>
    public void Show(CameraView next)
    {
        view = next;
        _lent = false;
        _shownSince = Engine.Time.ElapsedPrecise;
        Draw(next);
        KeepTargets();
    }

    private void Draw(CameraView shown)
    {
        if (chase != null) chase.Enabled = shown == CameraView.Chase;
        SetDrawing(rig, shown == CameraView.Checkpoint);
        SetDrawing(overhead, shown == CameraView.Overhead);
    }

    private static void SetDrawing(Component? driver, bool drawing)
    {
        var lens = driver?.Get<SceneCamera>();
        if (lens != null) lens.Enabled = drawing;
    }

    // The rig's targets must carry renderers, so it follows a part of the buggy and a part of the checkpoint.
    private void KeepTargets()
    {
        var buggy = level?.Buggy;
        if (buggy != _buggy)
        {
            _buggy = buggy;
            _buggyShape = buggy?.Node.FindInSubtree<Renderer>()?.Node;
            if (overhead != null) overhead.target = buggy?.Node;
        }
        if (rig == null) return;
        if (_buggyShape == null)
        {
            _rigTargets.Clear();
            return;
        }
        // The buggy leads; only the checkpoint's own view takes the checkpoint in as well.
        rig.FirstTarget(_buggyShape);
        if (_rigTargets.Count > 1) _rigTargets.RemoveRange(1, _rigTargets.Count - 1);
        if (view != CameraView.Checkpoint) return;
        var checkpoint = level!.CurrentCheckPoint;
        if (checkpoint != _checkpoint)
        {
            // A new checkpoint: the rig lets go a little and takes up its usual follow again over a second and a half,
            // so the view swings round to the new line instead of snapping.
            if (_checkpoint != null && rig != null)
            {
                rig.positionLerpStrengh = RetargetLerpStrength;
                rig.GraduallySetLerpStrength(_followStrength, RetargetSeconds);
            }
            _checkpoint = checkpoint;
            _checkpointShape = checkpoint?.FindInSubtree<Renderer>()?.Node;
        }
        if (_checkpointShape == null) return;
        _rigTargets.Add(_checkpointShape);
    }
}

using Baize.Engine.Rendering;
using Baize.Engine.Scene;

namespace Baize.Game.Core;

/// <summary>
/// The scene's shared resources: the cameras, the camera rigs of the 3D shot view, and the anchors the
/// renderers of balls, cue and table share. It shows the ball and cue cameras while a stage is on the
/// table and, after every shot, moves on to the next shot-view rig (wrapping round).
/// </summary>
public sealed partial class ResMgr : Component
{
    public static ResMgr? Instance { get; private set; }

    public Camera? MainCamera;
    public Camera? CameraBall;
    public Camera? CameraCue;
    public Camera? Camera3D;
    public Camera? UICamera;
    /// <summary>The current shot-view rig (a camera rig object).</summary>
    public GameObject? VirtualCamera;
    /// <summary>The shot-view rigs, used in turn.</summary>
    public readonly List<GameObject> vitrualCameraList = new();
    public Material? material_DefaultGrey;
    public Transform? reflectionBall, reflectionCue, reflectionCorner, reflectionTable;

    private int _rigIndex;
    private readonly Action<object?> _onLoaded, _onClear, _onPowerEnd;

    public ResMgr()
    {
        _onLoaded = _ => SetStageCameras(true);
        _onClear = _ => SetStageCameras(false);
        _onPowerEnd = _ => NextVirtualCamera();
    }

    protected override void Awake()
    {
        Instance = this;
        EventMgr.Add(GameEvent.StageLoadComplete, _onLoaded);
        EventMgr.Add(GameEvent.ClearStage, _onClear);
        EventMgr.Add(GameEvent.PowerEnd, _onPowerEnd);
        if (VirtualCamera == null && vitrualCameraList.Count > 0) VirtualCamera = vitrualCameraList[0];
    }

    protected override void OnDestroy()
    {
        EventMgr.Remove(GameEvent.StageLoadComplete, _onLoaded);
        EventMgr.Remove(GameEvent.ClearStage, _onClear);
        EventMgr.Remove(GameEvent.PowerEnd, _onPowerEnd);
        if (Instance == this) Instance = null;
    }

    private void SetStageCameras(bool on)
    {
        CameraBall?.GameObject.SetActive(on);
        CameraCue?.GameObject.SetActive(on);
    }

    /// <summary>Makes the next rig of the list the current one (cyclically).</summary>
    public void NextVirtualCamera()
    {
        if (vitrualCameraList.Count == 0) return;
        _rigIndex = (_rigIndex + 1) % vitrualCameraList.Count;
        bool wasActive = VirtualCamera != null && VirtualCamera.ActiveSelf;
        VirtualCamera?.SetActive(false);
        VirtualCamera = vitrualCameraList[_rigIndex];
        VirtualCamera.SetActive(wasActive);
    }
}

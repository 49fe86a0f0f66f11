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
    public static ResMgr? Instance { get => GameContext.Current.Find<ResMgr>(); private set => GameContext.Current.Set(value); }

    public Camera? MainCamera;
    public Camera? CameraBall { get; private set; }
    public Camera? CameraCue { get; private set; }
    public Camera? Camera3D;
    public Camera? UICamera { get; private set; }
    /// <summary>The current shot-view rig (a camera rig object).</summary>
    public GameObject? VirtualCamera { get; private set; }
    /// <summary>The shot-view rigs, used in turn.</summary>
    public readonly List<GameObject> vitrualCameraList = new();
    public Material? material_DefaultGrey { get; private set; }
    public Transform? reflectionBall { get; private set; }
    public Transform? reflectionCue { get; private set; }
    public Transform? reflectionCorner { get; private set; }
    public Transform? reflectionTable { get; private set; }

    private int _rigIndex;

    protected override void Awake()
    {
        Instance = this;
        this.ListenWhileAlive(GameEvent.StageLoadComplete, () => SetStageCameras(true));
        this.ListenWhileAlive(GameEvent.ClearStage, () => SetStageCameras(false));
        this.ListenWhileAlive(GameEvent.PowerEnd, NextVirtualCamera);
        if (VirtualCamera == null && vitrualCameraList.Count > 0) VirtualCamera = vitrualCameraList[0];
    }

    protected override void OnDestroy()
    {
        GameContext.Current.Unset(this);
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

using Baize.Game.Core;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Core.Audio;

namespace Baize.Game.Flow.UI;

/// <summary>
/// The game panel's camera switch: between the top-down 2D view (the objects of
/// <see cref="camera2DList"/>) and the 3D view of the table (<see cref="camera3D"/>). Each press posts
/// <see cref="GameEvent.Switch2DCamera"/> or <see cref="GameEvent.Switch3DCamera"/>. A shot always
/// plays out from the 2D view's side: the controller turns the 3D view off when the cue strikes.
/// </summary>
public sealed class GP_CommonFrame : Component
{
    public readonly List<GameObject> camera2DList = new();
    public GameObject? camera3D;
    /// <summary>The button's label: the view a press goes to.</summary>
    public Text? text_camera;

    protected override void OnEnable()
    {
        this.ListenWhileEnabled(GameEvent.Switch2DCamera, UpdateUI);
        this.ListenWhileEnabled(GameEvent.Switch3DCamera, UpdateUI);
        UpdateUI();
    }

    public bool Is3D => camera3D != null && camera3D.ActiveSelf;

    public void OnBtn_Switch()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        if (camera3D == null) return;
        bool to3D = !camera3D.ActiveSelf;
        camera3D.SetActive(to3D);
        foreach (var go in camera2DList) go.SetActive(!to3D);
        EventMgr.Tigger(to3D ? GameEvent.Switch3DCamera : GameEvent.Switch2DCamera);
    }

    private void UpdateUI()
    {
        if (text_camera != null) text_camera.Content = Is3D ? "2D" : "3D";
    }

    /// <summary>
    /// A perspective view of the whole table from the player's side, built off (the switch turns it on),
    /// drawing what the top-down view draws.
    /// </summary>
    public static Camera BuildCamera3D(SceneGraph scene, Camera main)
    {
        var go = scene.CreateObject("Camera3D");
        go.SetActive(false);
        var cam = go.AddComponent<Camera>();
        cam.CopyFrom(main);
        cam.Orthographic = false;
        cam.FieldOfView = 50f;
        go.Transform.Position = new Vector3(0f, 24f, -25f);
        go.Transform.Rotation = Mathf.LookRotation(-go.Transform.Position);
        return cam;
    }
}

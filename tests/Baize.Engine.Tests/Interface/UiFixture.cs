using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Scene;

namespace Baize.Engine.Tests.Interface;

/// <summary>A headless host with one canvas, for interface tests.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Scene = new SceneGraph("UiTest", templates: new TemplateRegistry());
        Host = new HeadlessHost(Scene, width, height);
        Canvas = Canvas.Create(Scene);
    }

    public SceneGraph Scene { get; }
    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;

    /// <summary>The window pixel at a canvas point.</summary>
    public Vector2 Screen(Vector2 canvasPoint) => Canvas.CanvasToScreen(canvasPoint);

    /// <summary>The window pixel at the centre of an element.</summary>
    public Vector2 ScreenOf(RectTransform rt) => Canvas.CanvasToScreen(rt.LocalToCanvasPoint(rt.Rect.Center));

    public void Click(Vector2 screen) => Host.Click(screen.X, screen.Y);

    // The sprite cache is process-wide and other tests run beside this one: leave it alone.
    public void Dispose() => Scene.Dispose();
}

/// <summary>Counts the pointer events an object receives.</summary>
internal sealed class EventProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public int Down, Up, Click, BeginDrag, Drag, EndDrag, Scroll;
    public Vector3 LastWorld;
    public Vector2 DragTotal;
    public void OnPointerDown(PointerEventData e) { Down++; LastWorld = e.WorldPosition; }
    public void OnPointerUp(PointerEventData e) => Up++;
    public void OnPointerClick(PointerEventData e) => Click++;
    public void OnBeginDrag(PointerEventData e) => BeginDrag++;
    public void OnDrag(PointerEventData e) { Drag++; DragTotal += e.Delta; }
    public void OnEndDrag(PointerEventData e) => EndDrag++;
    public void OnScroll(PointerEventData e) => Scroll++;
}

/// <summary>A picker that hits one object wherever the pointer is in the lower part of the window.</summary>
internal sealed class FakePicker : IScenePicker
{
    public GameObject? Target;
    public float MinY;
    public int Calls;

    public bool Pick(Vector2 screenPoint, out GameObject? hit, out Vector3 worldPoint)
    {
        Calls++;
        hit = screenPoint.Y >= MinY ? Target : null;
        worldPoint = new Vector3(screenPoint.X / 10f, 0f, -screenPoint.Y / 10f);
        return hit != null;
    }
}

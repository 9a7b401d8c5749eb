/*
 * Sets up a scene with a canvas and scripted input for UI tests, and records pointer events. The
 * constructor connects the input and screen size, creates the canvas and runs a first layout pass,
 * so a test can add rects at once. Tests then change layout and call Rebuild on the UI system, or
 * drive the pointer and step frames.
 */
using System.Numerics;
using Ringout.Engine.Input;
using Ringout.Engine.UI;

namespace Ringout.Engine.Tests.UI;

/// <summary>A scene with one canvas at the reference resolution (one canvas unit is one pixel)
/// and a scripted pointer.</summary>
internal sealed class UiFixture
{
    public readonly Scene Scene = new("ui");
    public readonly ScriptedInput Script = new();
    public readonly Canvas Canvas;

    public UiFixture(float width = 1080, float height = 1920)
    {
        Scene.Input.Source = Script;
        // The screen size has to be in place before the pass below, which derives the canvas scale
        // and root size from it.
        Scene.Input.ScreenSize = new Vector2(width, height);
        Canvas = UIFactory.CreateCanvas(Scene);
        Ui.Rebuild();
    }

    public UISystem Ui => UISystem.For(Scene);

    public RectTransform Root => Canvas.RectTransform;

    /// <summary>
    /// Steps a fixed sixtieth of a second, so results do not depend on the speed of the machine.
    /// </summary>
    public void Frame() => Scene.Step(1f / 60f);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>A raycast-target image at a canvas-centred position.</summary>
    public Image Box(string name, Vector2 centre, Vector2 size, RectTransform? parent = null)
    {
        var rt = UIFactory.CreateRect(parent ?? Root, name, size);
        // The position counts from the anchors in the chosen parent, so it is relative to the
        // canvas just when no parent is passed.
        rt.AnchoredPosition = centre;
        return rt.GameObject.AddComponent<Image>();
    }

    /// <summary>Screen point of a canvas-centred position.</summary>
    public Vector2 Screen(Vector2 canvasPoint) => Canvas.CanvasToScreenPoint(canvasPoint);

    public void Tap(Vector2 screen)
    {
        // A frame has to run between press and release; without it the pointer would be up again
        // before the UI had seen it down.
        Script.Press(screen);
        Frame();
        Script.Release();
        Frame();
    }
}

/// <summary>Records the pointer events a component receives.</summary>
internal sealed class EventRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Names in order of arrival, so a test can compare a whole sequence such as down, up, click.
    /// </summary>
    public readonly List<string> Events = new();

    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) => Events.Add("drag");
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
}

/*
 * Polls the primary pointer each frame and turns it into gesture callbacks in three independent
 * forms: press, drag and release with a joystick variant, a slide measured in screen fractions,
 * and a swipe classified on release. Each component keeps its own press point and state and shares
 * only Runtime.Input with the others, so several can follow the same gesture. In the joystick
 * pair, the subclass fills the drag vector and the base class sends it, which makes the order of
 * the base calls matter.
 */
using System.Numerics;
using Sappers.Engine;

namespace OrvoSystems;

public sealed class MouseDragEvent : CallbackList<Vector3> { }
public sealed class OnMouseDrag : CallbackList<Vector2> { }

/// <summary>Splits each gesture of the primary pointer into press, drag (every held frame) and release.</summary>
public class OrvoCharacterInput : Component
{
    [Configured] public CallbackList onMousePressed = new();
    [Configured] public MouseDragEvent onMouseDragged = new();
    [Configured] public CallbackList onMouseReleased = new();
    /// <summary>
    /// The payload of onMouseDragged. This class sends it but does not compute it; a subclass has
    /// to refresh it before calling the base OnMouseDragged.
    /// </summary>
    public Vector3 mouseDragVector;

    protected override void OnFrame() => ManageInput();

    void ManageInput()
    {
        // At most one branch runs per frame and the press is tested first, so a frame that reports
        // a press does not also report a drag.
        if (Runtime.Input.PointerDown) OnMousePressed();
        else if (Runtime.Input.PointerHeld) OnMouseDragged();
        else if (Runtime.Input.PointerUp) OnMouseReleased();
    }

    protected virtual void OnMousePressed() => onMousePressed.Invoke();
    protected virtual void OnMouseDragged() => onMouseDragged.Invoke(mouseDragVector);
    protected virtual void OnMouseReleased() => onMouseReleased.Invoke();
}

/// <summary>A virtual joystick: the pointer's offset from where it went down, (dx, dy, dy) in pixels.</summary>
public sealed class JoystickInput : OrvoCharacterInput
{
    public Vector2 pressedPosition;
    public Vector2 currentPosition;

    protected override void OnMousePressed()
    {
        // Listeners run before the new press point is stored, so one that reads pressedPosition
        // here still sees the previous gesture's point.
        base.OnMousePressed();
        StorePressedMousePosition();
    }

    /// <summary>Listeners get this frame's vector: it is refreshed before the notification.</summary>
    protected override void OnMouseDragged()
    {
        CalculateMouseDifference();
        base.OnMouseDragged();
    }

    protected override void OnMouseReleased() => base.OnMouseReleased();

    void StorePressedMousePosition() => pressedPosition = Runtime.Input.PointerPosition;

    void CalculateMouseDifference()
    {
        currentPosition = Runtime.Input.PointerPosition;
        float dx = currentPosition.X - pressedPosition.X;
        float dy = currentPosition.Y - pressedPosition.Y;
        // The vertical offset fills both Y and Z, so a listener can use it as height or as depth
        // on the ground. A press at (100, 200) dragged to (130, 240) gives (30, 40, 40), with no
        // clamping.
        mouseDragVector = new Vector3(dx, dy, dy);
    }
}

/// <summary>The pointer's offset from its press point as a fraction of the screen, scaled per axis.</summary>
public sealed class SlideInput : Component
{
    [Configured] public Vector2 slideCoefficient = Vector2.One;
    public Vector3 slidePressedPos;
    public Vector3 slideReleasedPos;
    public float moveMagnitudeX, moveMagnitudeY;
    /// <summary>
    /// Set between a press seen here and its release; held and release frames without such a press
    /// are ignored, for instance when the component starts running in mid-gesture.
    /// </summary>
    public bool pressed;
    [Configured] public CallbackList onMouseDown = new();
    [Configured] public OnMouseDrag onMouseDrag = new();
    [Configured] public CallbackList onMouseUp = new();

    protected override void OnFrame() => ManageSlideControl();

    void ManageSlideControl()
    {
        if (Runtime.Input.PointerDown && !pressed)
        {
            pressed = true;
            // Both points start equal, so onMouseDown listeners see a gesture of zero length
            // instead of the last one's end.
            slidePressedPos = slideReleasedPos = GetCorrectedMousePosition();
            onMouseDown.Invoke();
        }
        else if (Runtime.Input.PointerHeld && pressed)
        {
            slideReleasedPos = GetCorrectedMousePosition();
            // With a screen width of 1000 and a coefficient of 2, a drag of 250 pixels gives 0.5.
            // Both points carry the same centring shift, which cancels out in the difference.
            moveMagnitudeX = (slideReleasedPos.X - slidePressedPos.X) * (slideCoefficient.X / Runtime.Input.ScreenWidth);
            moveMagnitudeY = (slideReleasedPos.Y - slidePressedPos.Y) * (slideCoefficient.Y / Runtime.Input.ScreenHeight);
            onMouseDrag.Invoke(new Vector2(moveMagnitudeX, moveMagnitudeY));
        }
        else if (Runtime.Input.PointerUp && pressed)
        {
            pressed = false;
            // Cleared before the notification, so onMouseUp listeners read zero here; the last
            // slide value reaches listeners only through onMouseDrag. slideReleasedPos keeps the
            // position of the last held frame.
            moveMagnitudeX = moveMagnitudeY = 0;
            onMouseUp.Invoke();
        }
    }

    Vector3 GetCorrectedMousePosition()
    {
        var p = Runtime.Input.PointerPosition;
        return new Vector3(p.X - Runtime.Input.ScreenWidth / 2, p.Y - Runtime.Input.ScreenHeight / 2, 0);
    }
}

/// <summary>Classifies a finished gesture as a swipe along its dominant axis, measured in fractions of the screen.</summary>
public sealed class SwipeInput : Component
{
    public enum SwipeDirection { Right = 0, Left = 1, Up = 2, Down = 3 }

    public bool pressed;
    /// <summary>
    /// In pixels: dividing it by the screen size below brings it to the same fraction as the
    /// movement, so 50 on a width of 1000 becomes 0.05.
    /// </summary>
    [Configured] public float moveThreshold = 50f;
    public Vector2 pressedMousePosition, currentMousePosition;
    [Configured] public CallbackList onSwipeRight = new();
    [Configured] public CallbackList onSwipeLeft = new();
    [Configured] public CallbackList onSwipeUp = new();
    [Configured] public CallbackList onSwipeDown = new();

    protected override void OnFrame() => ManageInput();

    void ManageInput()
    {
        if (Runtime.Input.PointerDown)
        {
            pressedMousePosition = Runtime.Input.PointerPosition;
            pressed = true;
            return;
        }
        // Nothing is measured while the pointer is held, so a curved path is judged by its two
        // ends alone.
        if (!Runtime.Input.PointerUp || !pressed) return;
        currentMousePosition = Runtime.Input.PointerPosition;
        float w = Runtime.Input.ScreenWidth, h = Runtime.Input.ScreenHeight;
        float fx = (currentMousePosition.X - pressedMousePosition.X) / w;
        float fy = (currentMousePosition.Y - pressedMousePosition.Y) / h;
        // Compares fractions, not pixels: on a 1000 × 2000 screen a move of (120, 200) pixels
        // gives 0.12 against 0.1 and counts as horizontal. A tie goes to the vertical axis.
        if (MathF.Abs(fx) > MathF.Abs(fy))
        {
            if (MathF.Abs(fx) < moveThreshold / w) return;
            TriggerSwipe(fx >= 0 ? SwipeDirection.Right : SwipeDirection.Left);
        }
        else
        {
            if (MathF.Abs(fy) < moveThreshold / h) return;
            // Takes a growing pointer Y as upward.
            TriggerSwipe(fy >= 0 ? SwipeDirection.Up : SwipeDirection.Down);
        }
        pressed = false;
    }

    void TriggerSwipe(SwipeDirection swipeDirection)
    {
        var list = swipeDirection switch
        {
            SwipeDirection.Right => onSwipeRight,
            SwipeDirection.Left => onSwipeLeft,
            SwipeDirection.Up => onSwipeUp,
            _ => onSwipeDown,
        };
        list.Invoke();
    }
}

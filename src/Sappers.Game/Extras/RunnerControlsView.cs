using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// Shows the player's three touch inputs reacting: the joystick's ring where the pointer went down with its knob under
/// the pointer (held inside the ring), the sprint gauge filling with the slide, and a word for each swipe that fades.
/// </summary>
public sealed class RunnerControlsView : Component
{
    [Configured] public JoystickInput joystick = null!;
    [Configured] public RunnerSteering steering = null!;
    [Configured] public SwipeInput swipe = null!;
    [Configured] public UiRect ring = null!;
    [Configured] public UiRect knob = null!;
    [Configured] public float ringRadius = 120;
    [Configured] public UiRect sprintFill = null!;
    [Configured] public float sprintHeight = 400;
    [Configured] public TextLabel swipeText = null!;
    [Configured] public float flashSeconds = 0.8f;
    float flashLeft;

    protected override void OnCreated()
    {
        swipe.onSwipeUp.AddListener(Jumped);
        swipe.onSwipeDown.AddListener(Braked);
        swipe.onSwipeLeft.AddListener(DashedLeft);
        swipe.onSwipeRight.AddListener(DashedRight);
    }

    void Jumped() => Flash("JUMP");
    void Braked() => Flash("BRAKE");
    void DashedLeft() => Flash("DASH <");
    void DashedRight() => Flash("DASH >");

    void Flash(string word)
    {
        swipeText.text = word;
        flashLeft = flashSeconds;
    }

    protected override void OnFrame()
    {
        bool steers = steering.Steering;
        ring.SceneObject.SetActive(steers);
        if (steers)
        {
            var centre = Runtime.Ui.ScreenToCanvas(joystick.pressedPosition);
            var offset = Runtime.Ui.ScreenToCanvas(Runtime.Input.PointerPosition) - centre;
            if (offset.Length() > ringRadius) offset = Vector2.Normalize(offset) * ringRadius;
            ring.anchoredPosition = centre;
            knob.anchoredPosition = offset;
        }
        sprintFill.size = sprintFill.size with { Y = sprintHeight * steering.Boost };
        flashLeft -= Runtime.Clock.DeltaTime;
        swipeText.color = swipeText.color with { a = Math.Clamp(flashLeft / flashSeconds, 0, 1) };
    }
}

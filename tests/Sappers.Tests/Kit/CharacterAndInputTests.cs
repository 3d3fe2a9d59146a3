/*
 * Checks how scripted pointer input becomes movement, slides and swipes, and how a character
 * reacts to them. Character wires a joystick's three events to the controller's start, move and
 * stop methods, so one test drives the whole chain from pointer to body velocity and model
 * heading. The other tests call the controller directly or listen to a single input component.
 * Each scripted step is one frame, so the frame counts passed to Run decide which step has been
 * seen when a check is made.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Kit;

public class CharacterAndInputTests
{
    static (Runtime r, ScriptedInput input, OrvoCharacterController controller, SceneNode model, Rigidbody body) Character(OrvoCharacterController.MovementType type)
    {
        var input = new ScriptedInput();
        var r = TestWorld.New(input);
        // The object is put together outside the scene and added only at the end, so its
        // components meet their first frame with references, settings and listeners already in
        // place.
        var o = new SceneObject("character");
        var body = o.AddComponent<Rigidbody>();
        // No ground under the character: without gravity the velocity it is given is the velocity it keeps.
        body.useGravity = false;
        o.AddComponent<OrvoCharacter>();
        var controller = o.AddComponent<OrvoCharacterController>();
        controller.characterMovementType = type;
        controller.moveSpeed = 2;
        var model = new SceneObject("model", o.Node);
        var animator = o.AddComponent<OrvoCharacterAnimator>();
        animator.animator = model.AddComponent<Animator>();
        animator.characterRendererTransform = model.Node;
        var joystick = o.AddComponent<JoystickInput>();
        joystick.onMousePressed.AddListener(controller.StartMoving);
        joystick.onMouseDragged.AddListener(controller.MoveCharacter);
        joystick.onMouseReleased.AddListener(controller.StopMoving);
        r.Scene.Add(o);
        return (r, input, controller, model.Node, body);
    }

    [Fact]
    public void A_joystick_drag_moves_a_physics_character_and_turns_its_model_against_the_movement()
    {
        var (r, input, _, model, body) = Character(OrvoCharacterController.MovementType.Physics);
        input.Press(100, 100).Hold(100, 100).Hold(130, 140).Release(130, 140);
        // Two frames cover the press and a hold at the same point: the run animation starts on the
        // press, while the zero drag gives no velocity.
        r.Run(2);
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Equal("Run", model.SceneObject.GetComponent<Animator>()!.State);
        r.Run(2);
        // The drag from (100, 100) to (130, 140) is (30, 40). Its vertical part goes into both y
        // and z, and moveSpeed 2 doubles it all to (60, 80, 80). The release brings back Idle but
        // does not stop the body.
        Assert.Equal(new Vector3(30, 40, 40) * 2, body.velocity);
        var f = model.Forward;
        // On the ground plane the drag (30, 40) has length 50, so its direction is (0.6, 0.8); the
        // model faces the opposite way.
        Assert.Equal(-0.6f, f.X, 4);
        Assert.Equal(-0.8f, f.Z, 4);
        Assert.Equal("Idle", model.SceneObject.GetComponent<Animator>()!.State);
    }

    [Fact]
    public void Before_its_first_frame_the_controller_ignores_movement_and_a_controlled_one_never_moves_its_body()
    {
        var (r, _, controller, _, body) = Character(OrvoCharacterController.MovementType.Physics);
        int heard = 0;
        controller.onCharacterMoving.AddListener(_ => heard++);
        // No tick has run yet, so the call must neither raise the moving event nor touch the body.
        controller.MoveCharacter(Vector3.One);
        Assert.Equal((0, Vector3.Zero), (heard, body.velocity));

        var (r2, _, controlled, model, body2) = Character(OrvoCharacterController.MovementType.Controlled);
        r2.Tick(TestWorld.Frame);
        // In Controlled mode the same call still turns the model, here to face -X for a move along
        // +X, but leaves the body's velocity at zero.
        controlled.MoveCharacter(new Vector3(1, 0, 0));
        Assert.Equal(Vector3.Zero, body2.velocity);
        Assert.Equal(-1f, model.Forward.X, 4);
    }

    [Fact]
    public void Size_pickups_change_the_scale_on_all_axes_without_a_lower_bound()
    {
        var r = TestWorld.New();
        var c = r.Scene.Create("c").AddComponent<OrvoCharacter>();
        c.IncreaseSize(0.5f);
        Assert.Equal(new Vector3(1.5f), c.Node.LocalScale);
        // 1.5 - 2 gives -0.5: the scale is allowed to pass through zero and turn negative.
        c.DecreaseSize(2f);
        Assert.Equal(new Vector3(-0.5f), c.Node.LocalScale);
    }

    [Fact]
    public void A_tap_presses_and_releases_without_a_drag_and_a_slide_measures_from_the_press_point()
    {
        // The odd width is chosen to show the whole-number halving: 1081 / 2 is 540, where a float
        // division would give 540.5 and a press position off zero.
        var input = new ScriptedInput { ScreenWidth = 1081, ScreenHeight = 1000 };
        var r = TestWorld.New(input);
        var o = new SceneObject("inputs");
        var basic = o.AddComponent<OrvoCharacterInput>();
        var slide = o.AddComponent<SlideInput>();
        slide.slideCoefficient = new Vector2(2, 4);
        r.Scene.Add(o);
        var events = new List<string>();
        basic.onMousePressed.AddListener(() => events.Add("press"));
        basic.onMouseDragged.AddListener(_ => events.Add("drag"));
        basic.onMouseReleased.AddListener(() => events.Add("release"));
        var slides = new List<Vector2>();
        slide.onMouseDrag.AddListener(slides.Add);

        input.Tap(540, 500);
        r.Run(2);
        Assert.Equal(new[] { "press", "release" }, events);

        input.Press(540, 500).Hold(1081, 750).Hold(540, 500).Release(540, 500);
        r.Run(1);
        // The centre of a 1081-pixel width is pixel 540: the halves are whole-number divisions.
        Assert.Equal(new Vector3(0, 0, 0), slide.slidePressedPos);
        r.Run(3);
        // The drag to (1081, 750) is 541 of 1081 pixels across and 250 of 1000 up. Times the
        // coefficients 2 and 4 that gives about 1.0009 and exactly 1. Going back to the press
        // point gives zero, and the release adds no slide.
        Assert.Equal(new[] { new Vector2(541f / 1081 * 2, 1), Vector2.Zero }, slides);
        Assert.Equal((0f, 0f, false), (slide.moveMagnitudeX, slide.moveMagnitudeY, slide.pressed));
    }

    /// <summary>(270, 480) on a 540 × 960 screen is half the screen both ways: a tie, which counts as vertical.</summary>
    [Theory]
    [InlineData(150, 0, "right")]
    [InlineData(149, 0, "")]
    [InlineData(-200, 10, "left")]
    [InlineData(0, 300, "up")]
    [InlineData(200, 200, "right")]
    [InlineData(270, 480, "up")]
    [InlineData(20, -400, "down")]
    public void A_swipe_follows_the_dominant_axis_in_screen_fractions_and_needs_the_threshold(float dx, float dy, string expected)
    {
        var input = new ScriptedInput { ScreenWidth = 540, ScreenHeight = 960 };
        var r = TestWorld.New(input);
        var swipe = r.Scene.Create("swipe").AddComponent<SwipeInput>();
        swipe.moveThreshold = 150;
        var heard = new List<string>();
        swipe.onSwipeRight.AddListener(() => heard.Add("right"));
        swipe.onSwipeLeft.AddListener(() => heard.Add("left"));
        swipe.onSwipeUp.AddListener(() => heard.Add("up"));
        swipe.onSwipeDown.AddListener(() => heard.Add("down"));
        // The script opens with a release that has no press before it, which must not be heard as
        // a swipe. The threshold is in pixels and inclusive, so 150 counts and 149 does not, while
        // the axis is chosen by fractions: (200, 200) is 0.37 of the width but only 0.21 of the
        // height, hence right.
        input.Release(200, 200).Press(200, 200).Hold(200 + dx, 200 + dy).Release(200 + dx, 200 + dy);
        r.Run(4);
        // Joining everything heard means that a swipe reported twice, or in two directions, fails
        // as well.
        Assert.Equal(expected, string.Concat(heard));
    }
}

using System.Globalization;
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// One race of the runner scene. Entering <c>GAME</c> starts the count-down on the timer service; at "GO!" the
/// player's touch inputs wake and the bots run. The player's place is shown while they run; crossing the finish line
/// completes the level, falling off the road ends the game. NEXT and RETRY stay in the scene: they announce themselves
/// on the state machine's lists, where the road builder lays the next road or the same one again, put the racers back
/// at the start and ask for <c>GAME</c> again.
/// </summary>
public sealed class RunnerRace : Component
{
    [Configured] public OrvoCharacter player = null!;
    [Configured] public RunnerBot[] bots = Array.Empty<RunnerBot>();
    [Configured] public RoadManager road = null!;
    /// <summary>The player's touch inputs: asleep until "GO!" and again once the race is over.</summary>
    [Configured] public JoystickInput joystick = null!;
    [Configured] public SlideInput slide = null!;
    [Configured] public SwipeInput swipe = null!;
    [Configured] public RunnerSteering steering = null!;
    [Configured] public FollowCamera chaseCamera = null!;
    [Configured] public TextLabel countdownText = null!;
    [Configured] public TextLabel placeText = null!;
    [Configured] public TextLabel resultText = null!;
    /// <summary>Every label that shows the runner's level number.</summary>
    [Configured] public TextLabel[] levelTexts = Array.Empty<TextLabel>();
    [Configured] public int countdownFrom = 3;
    [Configured] public float countdownStep = 1;
    [Configured] public float goSeconds = 0.8f;
    [Configured] public float fallHeight = -4;

    (OrvoCharacter racer, Vector3 position, Vector3 scale)[] starts = Array.Empty<(OrvoCharacter, Vector3, Vector3)>();
    bool racing;
    int shownLevel = -1;

    public bool Racing => racing;

    /// <summary>The player's place: as it stands while they run, as they crossed the line once they have.</summary>
    public string Place { get; private set; } = "";

    protected override void OnCreated() => UIManager.onGameSet.AddListener(StartCountdown);
    protected override void OnDestroyed() => UIManager.onGameSet.RemoveListener(StartCountdown);

    protected override void OnStart()
    {
        starts = bots.Select(b => b.SceneObject.RequireComponent<OrvoCharacter>()).Prepend(player)
            .Select(c => (c, c.Node.Position, c.Node.LocalScale)).ToArray();
        SetPlayerInputs(false);
        countdownText.text = "";
    }

    protected override void OnFrame()
    {
        if (road.level != shownLevel) ShowLevel();
        if (!racing) return;
        placeText.text = Place = Leaderboard.instance!.GetPlayerPositionString();
        float finishZ = road.GetFinishLineZ();
        if (finishZ > 0) UIManager.updateProgressBarDelegate.Invoke(Math.Clamp(player.Node.Position.Z / finishZ, 0, 1));
        if (player.Node.Position.Y < fallHeight) Lose();
        foreach (var bot in bots)
            if (bot.Node.Position.Y < fallHeight) bot.Stop();
    }

    /// <summary>On entering <c>GAME</c>: "3", "2", "1" a step apart, then "GO!" and the race.</summary>
    void StartCountdown()
    {
        racing = false;
        SetPlayerInputs(false);
        placeText.text = "";
        for (int i = 0; i < countdownFrom; i++)
        {
            var count = (countdownFrom - i).ToString(CultureInfo.InvariantCulture);
            if (i == 0) countdownText.text = count;
            else Pomodoro.AddTimer(i * countdownStep, () => countdownText.text = count);
        }
        Pomodoro.AddTimer(countdownFrom * countdownStep, Go);
        Pomodoro.AddTimer(countdownFrom * countdownStep + goSeconds, () => countdownText.text = "");
    }

    void Go()
    {
        countdownText.text = "GO!";
        racing = true;
        SetPlayerInputs(true);
        foreach (var bot in bots) bot.Run();
    }

    /// <summary>A racer touched the finish line: a bot stops there; the player completes the level with the place reached.</summary>
    public void Finished(OrvoCharacter racer)
    {
        if (!racing) return;
        if (racer != player)
        {
            racer.SceneObject.GetComponent<RunnerBot>()?.Stop();
            return;
        }
        Place = Leaderboard.instance!.GetPlayerPositionString();
        resultText.text = "You finished " + Place;
        EndRace();
        UIManager.setLevelCompleteDelegate.Invoke(3);
    }

    void Lose()
    {
        EndRace();
        UIManager.setGameoverDelegate.Invoke();
    }

    void EndRace()
    {
        racing = false;
        SetPlayerInputs(false);
        player.SceneObject.RequireComponent<OrvoCharacterController>().StopMoving();
        var body = player.SceneObject.RequireComponent<Rigidbody>();
        body.velocity = body.velocity with { X = 0, Z = 0 };
        foreach (var bot in bots) bot.Stop();
    }

    /// <summary>The NEXT button: the road builder lays the next level's road, and the race starts again.</summary>
    public void Next()
    {
        UIManager.onNextLevelButtonPressed.Invoke();
        Restart();
    }

    /// <summary>The RETRY button: the road builder lays the same road again, and the race starts again.</summary>
    public void Retry()
    {
        UIManager.onRetryButtonPressed.Invoke();
        Restart();
    }

    void Restart()
    {
        foreach (var (racer, position, scale) in starts)
        {
            racer.Node.Position = position;
            racer.Node.LocalScale = scale;
            racer.SceneObject.RequireComponent<Rigidbody>().velocity = Vector3.Zero;
        }
        chaseCamera.Snap();
        UIManager.setGameDelegate.Invoke();
    }

    /// <summary>Waking, the inputs forget a gesture begun while they slept: only a press from now on steers, slides or swipes.</summary>
    void SetPlayerInputs(bool awake)
    {
        if (awake) slide.pressed = swipe.pressed = false;
        steering.ForgetGesture();
        joystick.Enabled = slide.Enabled = swipe.Enabled = awake;
    }

    void ShowLevel()
    {
        shownLevel = road.level;
        var text = "Runner level " + (shownLevel + 1).ToString(CultureInfo.InvariantCulture);
        foreach (var label in levelTexts) label.text = text;
    }
}

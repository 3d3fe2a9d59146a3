/// <summary>
/// The one place that puts the game's class-wide state back as a fresh process has it: the kit's, the level's
/// completion list, the level manager's list, the plus-one burst and the hint after a loss. Tests and benchmarks call it before each game.
/// </summary>
public static class GameClassWideState
{
    public static void Reset()
    {
        OrvoSystems.ClassWideState.Reset();
        Level.onLevelComplete.Clear();
        LevelManager.onLevelInstantiated.Clear();
        PlusOneParticleSystem.instance = null;
        OnboardingHand.hintAfterLoss = false;
        RunWatch.requested = null;
        LevelMap.openAtStart = false;
    }
}

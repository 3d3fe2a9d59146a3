/// <summary>
/// content/ui.json "results": how the level-complete screen counts its results up and sends the coins found into the
/// badge, the confetti over it and the burst behind each star as it lands; how the loss's card rises into place; and how long a watched best run goes on past its last frame, on its results.
/// </summary>
sealed record ResultsContent(ResultsTiming timing, int flyingCoins, int confettiPieces, float confettiSeconds, float confettiFallSpeed, int burstRays,
    float burstSeconds, float burstReach, float lossRise, float lossSeconds, float watchTailSeconds)
{
    public static ResultsContent Read(ContentNode n, float reducedMotionTimeScale) => new(
        new ResultsTiming(n["startSeconds"].NonNegative(10), n["countSeconds"].NonNegative(10), n["gapSeconds"].NonNegative(10),
            n["flySeconds"].NonNegative(10), n["flyGapSeconds"].NonNegative(10), n["flyArc"].Between(-1000, 1000), reducedMotionTimeScale),
        n["flyingCoins"].Int(0, 100), n["confettiPieces"].Int(0, 500), n["confettiSeconds"].Positive(60), n["confettiFallSpeed"].Positive(10000),
        n["burstRays"].Int(0, 64), n["burstSeconds"].Positive(10), n["burstReach"].NonNegative(1000), n["lossRise"].Between(-1000, 1000), n["lossSeconds"].NonNegative(10),
        n["watchTailSeconds"].NonNegative(60));
}

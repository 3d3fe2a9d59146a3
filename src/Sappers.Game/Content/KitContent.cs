/// <summary>content/kit/: what the two scenes that show the kit at work are built from.</summary>
sealed record KitContent(RunnerContent runner, PlanetContent planet)
{
    public const string FolderName = "kit";

    public static KitContent Load(string contentDirectory, GameArt art)
    {
        var folder = Path.Combine(contentDirectory, FolderName);
        return new KitContent(RunnerContent.Read(folder, art), PlanetContent.Read(folder));
    }
}

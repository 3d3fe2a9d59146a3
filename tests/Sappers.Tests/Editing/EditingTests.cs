namespace Sappers.Tests.Editing;

/// <summary>What the editor's tests stand on: a copy of the content of their own, and the tunings the editor reads.</summary>
public abstract class EditingTests : IDisposable
{
    private protected readonly ContentCopy content = new();
    private protected readonly EditorTuning editor = EditorTuning.Load(TestWorld.ContentDirectory);
    private protected readonly Tuning tuning = Tuning.Load(Path.Combine(TestWorld.ContentDirectory, WorldContent.TuningFileName), GameArt.Load(TestWorld.ContentDirectory));

    public void Dispose() => content.Dispose();

    protected string Levels => Path.Combine(content.directory, WorldContent.LevelsFolderName);
    protected string LevelPath(string file) => Path.Combine(Levels, file);
}

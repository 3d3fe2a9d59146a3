using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Levels;

/// <summary>A level file played or edited on its own is played among the levels of the content folder it belongs to.</summary>
public sealed class LevelOnItsOwnTests : IDisposable
{
    readonly ContentCopy content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_level_of_a_content_folder_plays_at_its_own_place_in_that_folders_order()
    {
        var path = Path.Combine(content.directory, WorldContent.LevelsFolderName, "13.level.json");
        var holding = WorldContent.ContentHolding(path);
        Assert.Equal(Path.GetFullPath(content.directory), holding);

        var store = new MemoryStore();
        var (_, problem) = GameBootstrap.Start(TestWorld.Options(store: store), holding!, levelFile: path);
        Assert.Null(problem);
        Assert.Equal(12, PlayerPrefsManager.GetLevel(store));
    }

    [Theory]
    [InlineData("elsewhere/13.level.json")]  // not in a levels folder
    [InlineData("levels/13.level.json")]     // a levels folder with no content around it
    public void A_level_anywhere_else_belongs_to_no_content_folder(string relative)
    {
        var bare = Directory.CreateDirectory(Path.Combine(content.directory, "bare")).FullName;
        Assert.Null(WorldContent.ContentHolding(Path.Combine(bare, relative)));
    }
}

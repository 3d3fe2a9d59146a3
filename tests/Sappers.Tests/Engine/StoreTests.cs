using Sappers.Engine;

namespace Sappers.Tests.Engine;

public sealed class StoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "sappers-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Values_survive_a_restart_and_absent_keys_read_the_default()
    {
        var store = new FileStore(dir);
        store.SetInt("COINS", 120);
        store.SetInt("LEVEL", -3);
        var again = new FileStore(dir);
        Assert.Equal((120, -3, 0, 9), (again.GetInt("COINS"), again.GetInt("LEVEL"), again.GetInt("SOUNDS"), again.GetInt("X", 9)));
    }

    [Theory]
    [InlineData("written")]
    [InlineData("flushed")]
    public void A_write_killed_between_its_steps_leaves_the_old_value(string killedAfter)
    {
        var store = new FileStore(dir);
        store.SetInt("COINS", 5);
        store.afterWriteStep = step => { if (step == killedAfter) throw new IOException("killed"); };
        Assert.Throws<IOException>(() => store.SetInt("COINS", 6));
        Assert.Equal(5, new FileStore(dir).GetInt("COINS"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"COINS\": \"many\"}")]
    [InlineData("{\"COINS\": 1e20}")]
    public void A_corrupt_file_is_moved_aside_with_a_warning_naming_it_and_the_game_starts_fresh(string contents)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, FileStore.FileName);
        File.WriteAllText(path, contents);
        using var log = new LogCapture();

        var store = new FileStore(dir);

        Assert.Equal(0, store.GetInt("COINS"));
        var warning = Assert.Single(log.sink.lines, l => l.level == LogLevel.Warning);
        Assert.Contains(path, warning.message);
        var aside = Assert.Single(Directory.GetFiles(dir, FileStore.FileName + ".corrupt-*"));
        Assert.Equal(contents, File.ReadAllText(aside));
        store.SetInt("COINS", 1);
        Assert.Equal(1, new FileStore(dir).GetInt("COINS"));
    }

    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    public void Only_http_and_https_addresses_are_opened(string url, bool opened)
    {
        var host = new HeadlessHost();
        var r = TestWorld.New();
        r.Host = host;
        using var log = new LogCapture();
        Assert.Equal(opened, r.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, host.openedUrls.Count);
    }
}

/*
 * Checks the page text that comes back when a new table is put into a page with or without an
 * earlier one.
 */
namespace Sappers.Tests.Solving;

/// <summary><c>--solve-all</c> rewrites only its own table on the levels' page.</summary>
public class ProfileTableTests
{
    const string Table = "| # | name |\n| 1 | new |\n";

    [Theory]
    [InlineData("# Levels\n\nText before.\n", "# Levels\n\nText before.\n\n{0}\n")]
    [InlineData("# Levels\n{0}\nText after.\n", "# Levels\n{0}\nText after.\n")]
    public void The_table_goes_between_its_markers_and_the_page_around_it_stays(string page, string expected)
    {
        string Block(string table) => ProfileTable.Begin + "\n" + table + ProfileTable.End;
        // The first page has no {0}, so it stays without markers and the block is added at its end
        // after a blank line.
        var before = string.Format(page, Block("| 1 | old |\n"));
        Assert.Equal(string.Format(expected, Block(Table)), ProfileTable.Into(before, Table));
    }
}

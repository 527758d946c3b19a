/*
 * Keeps the controls table in the README and the key list in KeyboardHelp the same, in content and
 * in order. The test cuts the Controls section out of the file, turns its table rows into
 * KeyboardKeyRow values and compares the two lists.
 */
using Bluelight.Game.Interface;

namespace Bluelight.Game.Tests.Interface;

public class KeyboardHelpTests
{
    [Fact]
    public void The_readme_controls_table_lists_the_same_keys_as_the_help()
    {
        string readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        int start = readme.IndexOf("## Controls", StringComparison.Ordinal);
        Assert.True(start >= 0, "README has no Controls section");
        // Without a later heading the result is -1 and the section runs to the end of the file.
        int end = readme.IndexOf("\n## ", start + 3, StringComparison.Ordinal);
        string[] rows = readme[start..(end < 0 ? readme.Length : end)]
            .Split('\n')
            .Where(l => l.StartsWith('|'))
            .Skip(2) // the header and its rule
            .ToArray();

        var fromReadme = rows.Select(r =>
        {
            string[] cells = r.Trim().Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            // A pipe inside a cell would split it, so a row that does not give three cells fails
            // here.
            Assert.Equal(3, cells.Length);
            return new KeyboardKeyRow(cells[0], cells[1], cells[2]);
        }).ToArray();

        Assert.Equal(KeyboardHelp.Keys, fromReadme);
    }

    /// <summary>
    /// Climbs from the test output folder until it finds the solution file. GetDirectoryName gives
    /// null above the root, which ends the loop and fails the assertion.
    /// </summary>
    private static string RepositoryRoot()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Bluelight.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }

        Assert.NotNull(dir);
        return dir!;
    }
}

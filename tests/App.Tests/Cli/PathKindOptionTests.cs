/*
 * Crosses the path options with the kinds of path that PathKindFixture can make, and compares the
 * result with a table written out as text. Outcome parses one option with one path and reduces the
 * answer to a word, and Row sets such words in columns. Two further tests pin the exact wording of
 * a refusal, once for a path given by option and once for a default path.
 */
using App.Cli;

namespace App.Tests.Cli;

/// <summary>Every option that takes a path, against every kind of path: what the command line makes of each, before anything opens.</summary>
public sealed class PathKindOptionTests : IDisposable
{
    /// <summary>
    /// The order here is the order of the table's columns, and Row takes its column widths from
    /// these names, so a change here needs the same change in the expected text.
    /// </summary>
    private static readonly string[] Options = ["--settings", "--log", "--record", "--screenshot", "--video", "--timeline", "--library"];

    private readonly PathKindFixture _paths = new();

    public void Dispose() => _paths.Dispose();

    [Fact]
    public void Each_option_takes_a_regular_file_a_written_one_also_a_new_one_and_refuses_folders_devices_fifos_and_sockets()
    {
        // Returning early counts as a pass, not a skip, so on a system the fixture does not
        // support this test reports success without checking anything.
        if (!PathKindFixture.Supported)
        {
            return;
        }

        // ok: the run starts with it; none: the settings are kept nowhere; refused: one line and exit code 2.
        string[] expected =
        [
            "kind               --settings --log    --record --screenshot --video  --timeline --library",
            "regular            ok         ok       ok       ok           ok       ok         ok",
            "missing            ok         ok       ok       ok           refused  refused    refused",
            "device             none       refused  refused  refused      refused  refused    refused",
            "fifo               refused    refused  refused  refused      refused  refused    refused",
            "socket             refused    refused  refused  refused      refused  refused    refused",
            "folder             refused    refused  refused  refused      refused  refused    refused",
            "link to regular    ok         ok       ok       ok           ok       ok         ok",
            "link to missing    ok         ok       ok       ok           refused  refused    refused",
            "link to device     none       refused  refused  refused      refused  refused    refused",
            "link to fifo       refused    refused  refused  refused      refused  refused    refused",
            "link to socket     refused    refused  refused  refused      refused  refused    refused",
            "link to folder     refused    refused  refused  refused      refused  refused    refused",
        ];

        // The heading is built by Row as well, so the first expected line checks the options and
        // their order.
        var table = new List<string> { Row("kind", Options) };
        // Rows follow PathKindFixture.All, so a kind added there fails this test until the
        // expected table gains its row.
        foreach (var kind in PathKindFixture.All)
        {
            table.Add(Row(kind, Options.Select(option => Outcome(option, kind))));
        }

        Assert.Equal(expected, table);
    }

    /// <summary>
    /// In the last row the path is a link, yet the message names what it leads to, a FIFO.
    /// </summary>
    [Theory]
    [InlineData("--log", PathKindFixture.Fifo, "a FIFO")]
    [InlineData("--timeline", PathKindFixture.Socket, "a socket")]
    [InlineData("--screenshot", PathKindFixture.Device, "a device")]
    [InlineData("--video", PathKindFixture.Folder, "a folder")]
    [InlineData("--settings", PathKindFixture.LinkPrefix + PathKindFixture.Fifo, "a FIFO")]
    public void A_refusal_is_one_line_that_names_the_option_the_path_and_what_it_is(string option, string kind, string what)
    {
        if (!PathKindFixture.Supported)
        {
            return;
        }

        var path = _paths.Make(kind, option);
        var error = new StringWriter();
        var ran = false;

        // The remaining arguments are valid, so exit code 2 can only come from the path.
        var code = AppCli.Run([option, path, "--headless", "--frames", "1"], _ => { ran = true; return 0; }, TextWriter.Null, error);

        Assert.Equal((2, false), (code, ran));
        Assert.Equal($"tavitrack-demo: {option}: '{path}' is {what}, not a regular file. Try 'tavitrack-demo --help'.{Environment.NewLine}", error.ToString());
    }

    [Fact]
    public void A_default_path_that_became_a_fifo_is_refused_the_same_way()
    {
        if (!PathKindFixture.Supported)
        {
            return;
        }

        var config = Path.Combine(_paths.Root, "config", "tavitrack-demo");
        Directory.CreateDirectory(config);
        // Puts the FIFO exactly where the default settings file is looked for once XDG_CONFIG_HOME
        // points at the config folder.
        File.Move(_paths.Make(PathKindFixture.Fifo), Path.Combine(config, "settings.json"));

        // No option was typed, so the message starts with "settings file" instead of an option's
        // name and adds --settings as the way out.
        var parsed = AppCli.Parse([], out var message, name => name == "XDG_CONFIG_HOME" ? Path.Combine(_paths.Root, "config") : null, _paths.Root);

        Assert.Null(parsed);
        Assert.Equal($"settings file: '{Path.Combine(config, "settings.json")}' is a FIFO, not a regular file; name another with --settings", message);
    }

    private string Outcome(string option, string kind)
    {
        var path = _paths.Make(kind, option);
        // With no variables set and the fixture's root as home, the defaults of the options not
        // under test stay inside the fixture.
        var config = AppCli.Parse([option, path], out var message, _ => null, _paths.Root);
        if (config is null)
        {
            // Accepting just these two endings keeps a refusal for some other reason from passing
            // as an expected one.
            Assert.Matches("(not a regular file|does not exist)$", message);
            return "refused";
        }

        // Parsing succeeded here, so "none" is worked out from the path itself. A link to a device
        // gives it too, as the kind is that of the link's target.
        return option == "--settings" && Os.PathKinds.Of(path) == Os.PathKind.Device ? "none" : "ok";
    }

    /// <summary>
    /// The first column is 19 wide and each other one as wide as its option's name, but at least 8:
    /// "--log" gets 8 and "--screenshot" 12. Zip pairs by position, so cells must come in the order
    /// of Options. Trimming the end spares the expected lines trailing spaces.
    /// </summary>
    private static string Row(string first, IEnumerable<string> cells) =>
        (first.PadRight(19) + string.Join(" ", cells.Zip(Options, (c, o) => c.PadRight(Math.Max(o.Length, 8))))).TrimEnd();
}

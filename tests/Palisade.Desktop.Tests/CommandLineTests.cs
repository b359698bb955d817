/*
 * Pins down how command-line arguments become launch options, an error text or a help request, and
 * how a host config file then feeds the game's links and payment settings. The parsing tests go
 * through Ok or Fails, which check that the other outcomes are absent before returning the one
 * wanted. The later tests pass the parsed options to ToGame together with a HostConfig.
 */
namespace Palisade.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Passed in as the fallback data folder, so results don't depend on the account running the
    /// tests.
    /// </summary>
    private const string DefaultDir = "/tmp/palisade-default";

    /// <summary>
    /// Parses arguments that must succeed: no error, no help request, and options present.
    /// </summary>
    private static LaunchOptions Ok(params string[] args)
    {
        var r = CommandLine.Parse(args, DefaultDir);
        Assert.Null(r.Error);
        Assert.False(r.ShowHelp);
        return Assert.IsType<LaunchOptions>(r.Options);
    }

    /// <summary>
    /// The counterpart for arguments that must be refused: options stay null and the error text is
    /// returned for an exact comparison.
    /// </summary>
    private static string Fails(params string[] args)
    {
        var r = CommandLine.Parse(args, DefaultDir);
        Assert.Null(r.Options);
        Assert.False(r.ShowHelp);
        return Assert.IsType<string>(r.Error);
    }

    [Fact]
    public void No_arguments_gives_the_defaults()
    {
        var o = Ok();
        Assert.Equal(Path.GetFullPath(DefaultDir), o.DataDir);
        Assert.Equal("FirstMenu", o.Scene);
        Assert.Null(o.ConfigFile);
        Assert.Null(o.Level);
        Assert.False(o.Hard);
        Assert.Null(o.Frames);
        Assert.Null(o.Screenshot);
        Assert.Null(o.InputFile);
    }

    [Fact]
    public void Every_option_is_read_in_either_spelling()
    {
        var spaced = Ok("--data-dir", "d", "--config", "c.json", "--scene", "Play", "--level", "7", "--hard",
            "--frames", "30", "--screenshot", "s.png", "--input", "i.txt");
        var joined = Ok("--data-dir=d", "--config=c.json", "--scene=Play", "--level=7", "--hard",
            "--frames=30", "--screenshot=s.png", "--input=i.txt");
        foreach (var o in new[] { spaced, joined })
        {
            // The data folder is made absolute against the current directory, while the config,
            // screenshot and input paths stay as typed.
            Assert.Equal(Path.GetFullPath("d"), o.DataDir);
            Assert.Equal("c.json", o.ConfigFile);
            Assert.Equal("Play", o.Scene);
            Assert.Equal(7, o.Level);
            Assert.True(o.Hard);
            Assert.Equal(30, o.Frames);
            Assert.Equal("s.png", o.Screenshot);
            Assert.Equal("i.txt", o.InputFile);
            // The game has its own LaunchOptions type, hence the full name; two separate instances
            // are compared, so equality must be by value.
            Assert.Equal(new Palisade.Game.Core.LaunchOptions("Play", 7, true), o.ToGame());
        }
    }

    /// <summary>
    /// In the last row help comes after a valid option and still wins.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames", "10", "--help")]
    public void Help_wins_over_other_options(params string[] args)
    {
        var r = CommandLine.Parse(args, DefaultDir);
        Assert.True(r.ShowHelp);
        Assert.Null(r.Error);
    }

    /// <summary>
    /// The first value in each row is the exact message, the rest are the arguments. "--scene
    /// --hard" shows that a following option isn't swallowed as a value. 99999999999 is beyond the
    /// int range and gets the same message as text, and "+3" is refused although int parsing can
    /// accept a sign.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("unexpected argument 'Play'", "Play")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--scene needs a value", "--scene", "--hard")]
    [InlineData("--data-dir needs a non-empty value", "--data-dir=")]
    [InlineData("--hard takes no value", "--hard=yes")]
    [InlineData("--frames is given more than once", "--frames", "1", "--frames", "2")]
    [InlineData("--hard is given more than once", "--hard", "--hard")]
    [InlineData("--frames must be a whole number of at least 1, not '0'", "--frames", "0")]
    [InlineData("--frames must be a whole number of at least 1, not '-5'", "--frames", "-5")]
    [InlineData("--frames must be a whole number of at least 1, not '2.5'", "--frames", "2.5")]
    [InlineData("--frames must be a whole number of at least 1, not 'ten'", "--frames", "ten")]
    [InlineData("--frames must be a whole number of at least 1, not '99999999999'", "--frames", "99999999999")]
    [InlineData("--level must be a whole number of at least 1, not '+3'", "--level", "+3")]
    public void Bad_arguments_are_named_in_the_error(string expected, params string[] args) =>
        Assert.Equal(expected, Fails(args));

    [Fact]
    public void Usage_lists_every_option()
    {
        // This list is kept by hand, so a new option is only checked once its name is added here.
        foreach (var name in new[] { "--data-dir", "--config", "--scene", "--level", "--hard", "--frames", "--screenshot", "--input", "--help" })
        {
            Assert.Contains(name, CommandLine.Usage, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Default_data_dir_is_under_local_application_data()
    {
        // DoNotVerify returns the path even when the folder doesn't exist; the default option
        // would give an empty string.
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        Assert.Equal(Path.Combine(local, "Palisade"), CommandLine.DefaultDataDir());
        Assert.Equal(Path.GetFullPath(CommandLine.DefaultDataDir()), CommandLine.Parse([]).Options!.DataDir);
    }

    [Fact]
    public void The_example_config_fills_every_link()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output folder until the solution file is found; reaching the root
        // leaves null, which the next assertion reports.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Palisade.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        var config = HostConfig.Load(Path.Combine(dir!.FullName, "config", "palisade.example.json"));
        var links = Ok("--scene", "FirstMenu").ToGame(config).Links;
        Assert.All(
            new[] { links.StoreGooglePlay, links.StoreAppStore, links.DeveloperGooglePlay, links.DeveloperAppStore },
            link => Assert.StartsWith("https://", link, StringComparison.Ordinal));
        Assert.EndsWith("@example.com", links.SupportEmail, StringComparison.Ordinal);
    }
    /// <summary>
    /// The rows show a trailing slash being dropped, isPayCenter defaulting to true when absent,
    /// and one problem each for a plain http address and a short key with encryption on. An empty
    /// config is valid.
    /// </summary>
    [Theory]
    [InlineData("{\"payment\":{\"payCenterUrl\":\"https://pay.example.com/\",\"isPayCenter\":false}}", "https://pay.example.com", false, 0)]
    [InlineData("{\"payment\":{\"payCenterUrl\":\"http://pay.example.com\"}}", "http://pay.example.com", true, 1)]
    [InlineData("{\"payment\":{\"isOpenMessageEncrypt\":true,\"messageEncryptKey\":\"short\"}}", "", true, 1)]
    [InlineData("{}", "", true, 0)]
    public void The_payment_section_is_read_beside_the_links_and_checked(string json, string url, bool isPayCenter, int problems)
    {
        var payment = Ok("--scene", "FirstMenu").ToGame(HostConfig.Parse(json, "test.json")).Payment;
        Assert.Equal(url, payment.PayCenterUrl);
        Assert.Equal(isPayCenter, payment.IsPayCenter);
        Assert.Equal(problems, payment.Validate().Count);
        // Matters for the row with the short key: the problem text must not repeat the key itself.
        Assert.DoesNotContain("short", string.Join("\n", payment.Validate()), StringComparison.Ordinal);
    }
}

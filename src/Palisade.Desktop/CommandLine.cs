using System.Globalization;

namespace Palisade.Desktop;

/// <summary>What the player (or a test) asked for on the command line.</summary>
public sealed record LaunchOptions
{
    public const string DefaultScene = "FirstMenu";

    /// <summary>Where settings and logs live.</summary>
    public required string DataDir { get; init; }

    /// <summary>JSON file with service addresses and switches; null runs with built-in defaults.</summary>
    public string? ConfigFile { get; init; }

    public string Scene { get; init; } = DefaultScene;

    /// <summary>Battle level for the "Play" scene; null lets the game choose.</summary>
    public int? Level { get; init; }

    public bool Hard { get; init; }

    /// <summary>The console also shows the game's information lines, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>Quit after this many rendered frames, stepping exactly once per frame.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG file that receives the last rendered frame.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Script of pointer and key actions replayed by frame number.</summary>
    public string? InputFile { get; init; }

    /// <summary>The part the game reads: which scene, level and variant to start in.</summary>
    public Palisade.Game.Core.LaunchOptions ToGame(HostConfig? config = null) => new(Scene, Level, Hard)
    {
        Links = config is null ? new() : new()
        {
            StoreGooglePlay = config.GetString("links.storeGooglePlay") ?? "",
            StoreAppStore = config.GetString("links.storeAppStore") ?? "",
            DeveloperGooglePlay = config.GetString("links.developerGooglePlay") ?? "",
            DeveloperAppStore = config.GetString("links.developerAppStore") ?? "",
            SupportEmail = config.GetString("links.supportEmail") ?? "",
        },
        // Secrets may sit in the environment instead of the file; the environment wins.
        Payment = config is null ? new() : Palisade.Net.PaymentSettings.From(config.GetString, config.GetBool, Environment.GetEnvironmentVariable),
    };
}

/// <summary>The outcome of parsing: options to run with, a request for help, or an error to show with the usage.</summary>
public sealed record CommandLineResult(LaunchOptions? Options, bool ShowHelp, string? Error)
{
    public static CommandLineResult Help() => new(null, true, null);

    public static CommandLineResult Fail(string error) => new(null, false, error);
}

/// <summary>Parses the desktop host's options; each option may appear once, as "--name value" or "--name=value".</summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: Palisade [options]

          --data-dir DIR     where settings and logs live (default: the local application data folder, Palisade/)
          --config FILE      service addresses and switches (JSON)
          --scene NAME       first scene: "FirstMenu" (default), "Menu" or "Play" (any case)
          --level N          battle level for "Play", 1 to the number of levels
          --hard             play the hard variant of the level (with --scene Play)
          --verbose          print every log line on the console (warnings and errors always show;
                             the log file keeps every line either way)
          --frames N         quit after N rendered frames, one fixed step per frame (reproducible)
          --screenshot FILE  save the last frame as a 1280x720 PNG
          --input FILE       replay a script, one action per line (frames count from 0, the first frame):
                               FRAME down|up|move X Y   X, Y in design pixels, origin top-left
                               FRAME key NAME           Escape, Space, Enter, Backspace, Delete,
                                                        Left, Right, Home, End, Tab, F12
                               FRAME text CHARACTERS    typed into the focused field (no spaces)
                             '#' starts a comment
          --help             print this and exit

        Exit codes: 0 normal end, 1 unexpected failure, 2 bad command line, config, input script or scene.
        """;

    private static readonly string[] Flags = ["--hard", "--verbose", "--help", "-h"];

    /// <summary>The scenes a run can start in, as the game names them.</summary>
    public static readonly IReadOnlyList<string> Scenes = ["FirstMenu", "Menu", "Play"];

    private static readonly string[] Valued = ["--data-dir", "--config", "--scene", "--level", "--frames", "--screenshot", "--input"];

    /// <summary>The folder used when no --data-dir is given.</summary>
    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Palisade");

    public static CommandLineResult Parse(IReadOnlyList<string> args, string? defaultDataDir = null)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var flags = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            else
            {
                name = arg;
            }

            if (Flags.Contains(name))
            {
                if (inline is not null)
                {
                    return CommandLineResult.Fail($"{name} takes no value");
                }
                if (name is "--help" or "-h")
                {
                    return CommandLineResult.Help();
                }
                if (!flags.Add(name))
                {
                    return CommandLineResult.Fail($"{name} is given more than once");
                }
                continue;
            }
            if (!Valued.Contains(name))
            {
                return CommandLineResult.Fail(name.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{name}'");
            }
            string value;
            if (inline is not null)
            {
                value = inline;
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                value = args[++i];
            }
            else
            {
                return CommandLineResult.Fail($"{name} needs a value");
            }
            if (string.IsNullOrWhiteSpace(value))
            {
                return CommandLineResult.Fail($"{name} needs a non-empty value");
            }
            if (!values.TryAdd(name, value))
            {
                return CommandLineResult.Fail($"{name} is given more than once");
            }
        }

        var scene = values.GetValueOrDefault("--scene") ?? LaunchOptions.DefaultScene;
        // Any case names a known scene; an unknown name goes on to the game, which lists the scenes it has.
        scene = Scenes.FirstOrDefault(known => string.Equals(known, scene, StringComparison.OrdinalIgnoreCase)) ?? scene;
        int? level = null, frames = null;
        if (values.TryGetValue("--level", out var l))
        {
            if (!TryPositive(l, out var n))
            {
                return CommandLineResult.Fail($"--level must be a whole number of at least 1, not '{l}'");
            }
            level = n;
        }
        if (values.TryGetValue("--frames", out var f))
        {
            if (!TryPositive(f, out var n))
            {
                return CommandLineResult.Fail($"--frames must be a whole number of at least 1, not '{f}'");
            }
            frames = n;
        }

        foreach (var battleOnly in new[] { "--level", "--hard" })
        {
            if ((values.ContainsKey(battleOnly) || flags.Contains(battleOnly)) && scene != "Play")
            {
                return CommandLineResult.Fail($"{battleOnly} chooses a battle and needs --scene Play, not '{scene}'");
            }
        }

        return new CommandLineResult(new LaunchOptions
        {
            DataDir = Path.GetFullPath(values.GetValueOrDefault("--data-dir") ?? defaultDataDir ?? DefaultDataDir()),
            ConfigFile = values.GetValueOrDefault("--config"),
            Scene = scene,
            Level = level,
            Hard = flags.Contains("--hard"),
            Verbose = flags.Contains("--verbose"),
            Frames = frames,
            Screenshot = values.GetValueOrDefault("--screenshot"),
            InputFile = values.GetValueOrDefault("--input"),
        }, false, null);
    }

    private static bool TryPositive(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;
}

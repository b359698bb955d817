using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Palisade.Desktop.Tests;

/// <summary>
/// Needs a display, the system's Chromium and xdotool (to press the page's button as a player would); skipped
/// with the reason where one is missing (the CI script installs them).
/// </summary>
public sealed class CheckoutWindowFactAttribute : FactAttribute
{
    public CheckoutWindowFactAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay)
        {
            Skip = DisplayFactAttribute.NoDisplay;
        }
        else if (Find("chromium") is null)
        {
            Skip = "no Chromium on PATH (apt-get install chromium)";
        }
        else if (Find("xdotool") is null)
        {
            Skip = "no xdotool on PATH (apt-get install xdotool)";
        }
    }

    public static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}

public class CheckoutWindowTests
{
    // Shop, the 500-gem pack, PayPal (design pixels, as in demos/checkout-paypal.txt).
    private const string BuyByPaypal = "60 down 830 656\n61 up 830 656\n220 down 196 260\n221 up 196 260\n320 down 490 360\n321 up 490 360\n";

    // The real game with its in-process sandbox: the checkout page opens in a Chromium window over the game, the
    // player pays there, the game sees the end address, asks once and credits the pack once.
    [CheckoutWindowFact]
    public void A_paypal_purchase_is_paid_in_the_chromium_window_and_credited_once()
    {
        var dir = GameProcess.NewWorkDir();
        var script = Path.Combine(dir, "buy.txt");
        File.WriteAllText(script, BuyByPaypal);
        using var game = GameProcess.Start(dir, null, "--scene", "Menu", "--frames", "100000", "--input", script, "--verbose");
        Assert.True(game.WaitForOutput("PageFinished: 200 "), game.StdOut);
        var window = Xdotool("search", "--sync", "--onlyvisible", "--class", "chromium").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
        // Into the page, then to its first button (Pay) and press it.
        Xdotool("mousemove", "--window", window, "800", "480", "click", "1", "key", "Tab", "key", "space");
        Assert.True(game.WaitForOutput("credited 500 gems"), game.StdOut);
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }
        var run = game.WaitForExit();
        Assert.True(run.ExitCode == 0, run.ToString());
        var log = run.LogText.Split('\n');
        Assert.Single(log, l => l.Contains("credited 500 gems", StringComparison.Ordinal));
        Assert.Single(log, l => l.Contains("【PayCenter GET client/orders/query】", StringComparison.Ordinal));
        Assert.Single(log, l => l.Contains("(pay_status 1)", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("did not close in time", StringComparison.Ordinal));
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataDir, "settings.json")));
        Assert.Equal(500, settings.RootElement.GetProperty("ints").GetProperty("Gem").GetInt32());
        Directory.Delete(dir, true);
    }

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "xdotool " + string.Join(' ', args) + " did not finish");
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(' ', args) + " failed");
        return output;
    }
}

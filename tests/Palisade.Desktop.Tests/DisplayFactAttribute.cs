namespace Palisade.Desktop.Tests;

/// <summary>A test that opens a real window: skipped where there is no X display to open it on.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public const string NoDisplay = "no display (run under xvfb-run)";

    public DisplayFactAttribute()
    {
        if (!HasDisplay)
        {
            Skip = NoDisplay;
        }
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}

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

/// <summary>The table form of <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay)
        {
            Skip = DisplayFactAttribute.NoDisplay;
        }
    }
}

/// <summary>
/// A test that opens an OpenAL device in the test process: skipped where there is neither a sound card nor
/// OpenAL's null driver chosen (ALSOFT_DRIVERS=null must be in the environment before the process starts).
/// </summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public const string NoSound = "no sound device (set ALSOFT_DRIVERS=null)";

    public SoundFactAttribute()
    {
        if (!HasSound)
        {
            Skip = NoSound;
        }
    }

    public static bool HasSound =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS")) || (OperatingSystem.IsLinux() && Directory.Exists("/dev/snd"));
}

/// <summary>The table form of <see cref="SoundFactAttribute"/>.</summary>
public sealed class SoundTheoryAttribute : TheoryAttribute
{
    public SoundTheoryAttribute()
    {
        if (!SoundFactAttribute.HasSound)
        {
            Skip = SoundFactAttribute.NoSound;
        }
    }
}

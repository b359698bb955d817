using Palisade.Engine;

namespace Palisade.Net.Tests;

/// <summary>A world with a manual clock, captured log lines, fixed device facts and, when asked, the payment configuration.</summary>
internal sealed class TestWorld
{
    public TestWorld(PaymentSettings? settings = null)
    {
        Log = new MemoryLogSink();
        World = new World(new WorldOptions { Clock = Clock, LogSinks = [Log] });
        World.Platform.Device = Device;
        World.Platform.Urls = Urls;
        if (settings is not null)
        {
            Config = World.Spawn(new GameObject("FunctionDefine").With(FunctionDefine.From(settings))).GetComponent<FunctionDefine>();
        }
    }

    public ManualClock Clock { get; } = new();

    public MemoryLogSink Log { get; }

    public World World { get; }

    public FixedDeviceInfo Device { get; } = new();

    public RecordingUrlOpener Urls { get; } = new();

    public FunctionDefine? Config { get; }
}

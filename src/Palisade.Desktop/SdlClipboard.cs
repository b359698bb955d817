using System.Runtime.InteropServices;
using Palisade.Engine;

namespace Palisade.Desktop;

/// <summary>
/// The system clipboard through the SDL library that MonoGame already loaded for its window. Where it cannot be
/// reached the text stays in memory and the log says so.
/// </summary>
public sealed class SdlClipboard : IClipboard
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetClipboardText([MarshalAs(UnmanagedType.LPUTF8Str)] string text);

    private static readonly string[] LibraryNames = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "SDL2"];

    private readonly Log log;
    private readonly SetClipboardText? set;
    private readonly MemoryClipboard fallback = new();

    public SdlClipboard(Log log)
    {
        this.log = log;
        foreach (var name in LibraryNames)
        {
            if (NativeLibrary.TryLoad(name, typeof(SdlClipboard).Assembly, null, out var lib)
                && NativeLibrary.TryGetExport(lib, "SDL_SetClipboardText", out var fn))
            {
                set = Marshal.GetDelegateForFunctionPointer<SetClipboardText>(fn);
                break;
            }
        }
    }

    public void SetText(string text)
    {
        if (set is null || set(text) != 0)
        {
            fallback.SetText(text);
            log.Warning("Clipboard: the system clipboard is not reachable; the text was not copied");
            return;
        }
        log.Info($"Clipboard: {text.Length} characters copied");
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pulp.Engine.Diagnostics;

namespace Pulp.Desktop.Window;

/// <summary>
/// Notices the window system asking for the window to be drawn again (a part of it uncovered, the window shown or
/// restored), through an SDL event watch: MonoGame passes no such event on, and a paused game, which otherwise draws
/// nothing, must then show its picture again.
/// </summary>
internal static unsafe class ExposeWatch
{
    // SDL_WINDOWEVENT, and in its SDL_WindowEvent (type, timestamp, windowID, event) the kinds that want a redraw:
    // SDL_WINDOWEVENT_SHOWN, _EXPOSED, _RESTORED.
    private const uint WindowEvent = 0x200;
    private const byte Shown = 1, Exposed = 3, Restored = 9;

    private static int _asked;
    private static bool _installed;

    /// <summary>Starts watching; false where SDL can't be had (the picture is then drawn again now and then instead).</summary>
    public static bool Install()
    {
        if (_installed) return true;
        if (!WindowIcon.TryLoadSdl(out var sdl) || !NativeLibrary.TryGetExport(sdl, "SDL_AddEventWatch", out var add))
        {
            Log.Warn("window: no SDL event watch; a paused picture is drawn again every so often");
            return false;
        }
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, byte*, int>, nint, void>)add)(&OnEvent, 0);
        _installed = true;
        return true;
    }

    /// <summary>True when the window was asked to be drawn since the last call.</summary>
    public static bool TakeAsked() => Interlocked.Exchange(ref _asked, 0) != 0;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(nint userData, byte* e)
    {
        if (*(uint*)e == WindowEvent)
        {
            byte kind = e[12];
            if (kind is Shown or Exposed or Restored) Volatile.Write(ref _asked, 1);
        }
        return 1;
    }
}

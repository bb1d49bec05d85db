using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sniffpath.Engine;

namespace Sniffpath.Desktop;

/// <summary>
/// Keeps the native libraries off the terminal. raylib's own messages are handed to <see cref="Sink"/>
/// through its trace-log callback (errors at the log's error level, the rest as information), and
/// libasound's error lines ("ALSA lib ..." when there is no sound card), which it writes to standard
/// error itself, are dropped through <c>snd_lib_error_set_handler</c>. The game's own one-line errors
/// still go to standard error through its log. Installed once per process, before the window opens.
/// </summary>
public static unsafe class NativeMessages
{
    private const int MessageBytes = 1024;

    private static readonly object Gate = new();
    private static Action<LogLevel, string>? sink;
    private static bool installed;

    /// <summary>Receives raylib's messages, already formatted, on the thread that raised them (the main thread).</summary>
    public static Action<LogLevel, string>? Sink
    {
        get { lock (Gate) return sink; }
        set { lock (Gate) sink = value; }
    }

    /// <summary>True once libasound's messages are dropped (false where there is no libasound, as on Windows).</summary>
    public static bool AlsaSilenced { get; private set; }

    /// <summary>Routes raylib's messages to <see cref="Sink"/> and silences libasound. Safe to call again.</summary>
    public static void Install()
    {
        lock (Gate)
        {
            if (installed) return;
            installed = true;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnTraceLog);
        AlsaSilenced = SilenceAlsa();
    }

    /// <summary>The log level a raylib message is kept at: its errors are errors, everything else information.</summary>
    public static LogLevel LevelOf(TraceLogLevel level) =>
        level is TraceLogLevel.Error or TraceLogLevel.Fatal ? LogLevel.Error : LogLevel.Info;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTraceLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = Format(format, args);
            var name = (TraceLogLevel)level switch
            {
                TraceLogLevel.Fatal => "fatal",
                TraceLogLevel.Error => "error",
                TraceLogLevel.Warning => "warning",
                TraceLogLevel.Debug or TraceLogLevel.Trace => "debug",
                _ => "info",
            };
            Sink?.Invoke(LevelOf((TraceLogLevel)level), $"raylib {name}: {text}");
        }
        catch (Exception)
        {
            // An exception must never unwind into native code; a lost message is the lesser harm.
        }
    }

    /// <summary>raylib's printf-style message with its arguments, through the C library's vsnprintf (the va_list is passed on as it came).</summary>
    private static string Format(sbyte* format, sbyte* args)
    {
        if (format is null) return "";
        var buffer = stackalloc byte[MessageBytes];
        int written;
        try
        {
            written = OperatingSystem.IsWindows()
                ? WindowsVsnprintf(buffer, MessageBytes, format, args)
                : LibcVsnprintf(buffer, MessageBytes, format, args);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            written = -1; // no C library to format with: the message without its values is still worth keeping
        }
        if (written < 0) return Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        return Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(written, MessageBytes - 1));
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int LibcVsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int WindowsVsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    /// <summary>
    /// Points libasound's error handler at a function that ignores its message. The sound library
    /// raylib opens at audio start is the same loaded libasound, so its lines go nowhere. The
    /// handler is variadic in C; a function taking the fixed arguments and returning is a valid
    /// callee on the C calling conventions used here, since the caller cleans up the rest.
    /// </summary>
    private static bool SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return false;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return false;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        return set(&IgnoreAlsaError) == 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}

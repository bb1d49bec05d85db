using System.Globalization;
using System.Net.Sockets;

namespace Sniffpath.Desktop;

/// <summary>
/// Finds out, before raylib is asked for a window, whether the X display named by DISPLAY can be
/// reached. The window library takes the whole process down when it cannot open its display, so
/// the program connects to the display's socket itself first (the local socket for ":N", TCP port
/// 6000 + N for "host:N") and, when nothing answers, says so in one line.
/// </summary>
public static class DisplayProbe
{
    /// <summary>How long a connection to a display on another host may take.</summary>
    public static readonly TimeSpan TcpTimeout = TimeSpan.FromSeconds(3);

    /// <summary>Null when a window can be tried; otherwise why not, for the "cannot open a window" line.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display is available (DISPLAY is not set)"
                : null;
        return Problem(display, "/tmp/.X11-unix");
    }

    /// <summary>
    /// Null when something accepts a connection at <paramref name="display"/> ("[protocol/][host]:N[.screen]");
    /// local displays are looked for in <paramref name="socketFolder"/>.
    /// </summary>
    public static string? Problem(string display, string socketFolder)
    {
        var colon = display.LastIndexOf(':');
        var numberText = colon < 0 ? "" : display[(colon + 1)..];
        var dot = numberText.IndexOf('.');
        if (dot >= 0) numberText = numberText[..dot];
        if (colon < 0 || !int.TryParse(numberText, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number > 59535)
            return $"DISPLAY '{display}' is not a display name (like :0 or host:0)";
        var host = display[..colon];
        var protocol = "";
        var slash = host.IndexOf('/');
        if (slash >= 0)
        {
            protocol = host[..slash];
            host = host[(slash + 1)..];
        }
        var local = protocol == "unix" || (protocol == "" && (host == "" || host == "unix"));
        if (local)
        {
            var socket = Path.Combine(socketFolder, "X" + number.ToString(CultureInfo.InvariantCulture));
            // The X library tries the abstract socket of that name first, then the file.
            if (ConnectsLocal("\0" + socket) || ConnectsLocal(socket)) return null;
            return $"the display '{display}' cannot be reached (no X server listens at {socket})";
        }
        if (host.EndsWith(':')) return $"DISPLAY '{display}' names a kind of display this program cannot open";
        var port = 6000 + number;
        return ConnectsTcp(host, port) ? null : $"the display '{display}' cannot be reached (no X server answers at {host} port {port})";
    }

    private static bool ConnectsLocal(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException)
        {
            return false;
        }
    }

    private static bool ConnectsTcp(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(TcpTimeout) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }
}

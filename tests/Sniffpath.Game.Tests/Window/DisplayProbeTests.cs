using System.Net;
using System.Net.Sockets;
using Sniffpath.Desktop;

namespace Sniffpath.Game.Tests.Window;

/// <summary>The check of DISPLAY made before raylib is asked for a window, against sockets the test opens itself.</summary>
public sealed class DisplayProbeTests : IDisposable
{
    private readonly TempFolder temp = new("x11");

    private string folder => temp.Path;

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_local_display_answers_only_while_something_listens_on_its_socket()
    {
        var path = Path.Combine(folder, "X7");
        Assert.Contains($"no X server listens at {path}", DisplayProbe.Problem(":7", folder));
        using (var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            server.Bind(new UnixDomainSocketEndPoint(path));
            server.Listen();
            Assert.Null(DisplayProbe.Problem(":7", folder));
            Assert.Null(DisplayProbe.Problem(":7.0", folder));
            Assert.Null(DisplayProbe.Problem("unix:7", folder));
            Assert.NotNull(DisplayProbe.Problem(":8", folder));
        }
        // A socket file left behind by a server that has gone does not count.
        Assert.NotNull(DisplayProbe.Problem(":7", folder));
    }

    [Fact]
    public void A_display_on_a_host_answers_only_while_its_port_listens()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Free ports are handed out well above 6000, where display numbers map to ports.
        Assert.True(port > 6000, $"port {port}");
        var display = $"127.0.0.1:{port - 6000}";
        Assert.Null(DisplayProbe.Problem(display, folder));
        listener.Stop();
        Assert.Contains($"no X server answers at 127.0.0.1 port {port}", DisplayProbe.Problem(display, folder));
    }

    [Theory]
    [InlineData("bogus")]
    [InlineData(":")]
    [InlineData(":x")]
    [InlineData("host:-1")]
    public void A_display_name_that_is_not_one_is_said_so(string display)
    {
        Assert.Contains("is not a display name", DisplayProbe.Problem(display, folder));
    }
}

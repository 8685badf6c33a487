using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Dockside.Window.Tests;

/// <summary>How the real program ends in a real window while its last analytics upload cannot finish.</summary>
[Collection(NativeCollection.Name)]
public class QuitWindowTests
{
    /// <summary>
    /// The event endpoint accepts the connection and never answers, so the upload at quit waits
    /// its whole time limit: by the time it connects, the window is already off the screen, and
    /// the program, still waiting, ends afterwards.
    /// </summary>
    [WindowFact]
    public void The_window_closes_before_the_upload_at_quit_waits_for_an_endpoint_that_never_answers()
    {
        var endpoint = new TcpListener(IPAddress.Loopback, 0);
        endpoint.Start();
        int port = ((IPEndPoint)endpoint.LocalEndpoint).Port;
        string dir = Path.Combine(Path.GetTempPath(), "dockside-quit-" + Guid.NewGuid().ToString("N"));
        TcpClient? held = null;
        try
        {
            using var program = ProgramProcess.Start("--data-dir", dir, "--frames", "120",
                "--event-endpoint", string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}"), "--amplitude-api-key", "quit-test-key");
            XWindows.WaitForWindow(program);

            // The run's one request to the endpoint is the upload at quit.
            var connection = endpoint.AcceptTcpClientAsync();
            if (!connection.Wait(TimeSpan.FromMinutes(1))) Assert.Fail("the upload at quit never connected");
            held = connection.Result;
            string? window = XWindows.WindowOf(program);
            bool stillRunning = !program.Process.HasExited;
            var (exit, output) = program.WaitForExitJoined();

            Assert.True(window is null, $"the window {window} was still on screen while the upload at quit waited\n{output}");
            Assert.True(stillRunning, "the program had ended before its upload at quit was answered");
            Assert.True(exit == 0, $"exit {exit}\n{output}");
        }
        finally
        {
            held?.Dispose();
            endpoint.Stop();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

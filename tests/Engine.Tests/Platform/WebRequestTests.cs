/*
 * Checks what a request puts on the wire when a header value does or does not contain control
 * characters. A TCP listener on the loopback address is the server, and the test speaks HTTP by
 * hand: it accepts, reads the head, answers 204 and waits for the request to finish. A refused
 * value takes a shorter path, ending in an error before there is anything to accept.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dockside.Engine.Tests.Platform;

public class WebRequestTests
{
    /// <summary>
    /// Bounds the wait for the connection and the wait for completion, so that a stuck request
    /// fails the test.
    /// </summary>
    private static readonly TimeSpan NetworkCap = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Tab counts as a control character here and is refused; an empty value is allowed and is
    /// sent.
    /// </summary>
    public static TheoryData<string, string, bool> HeaderValues => new()
    {
        // case, the header's value, refused
        { "CR LF with a header of its own", "Api-Key k\r\nX-Evil: 1", true },
        { "a lone line feed", "a\nX-Evil: 1", true },
        { "a lone carriage return", "a\rX-Evil: 1", true },
        { "NUL", "a\0b", true },
        { "a tab", "a\tb", true },
        { "escape", "a\u001Bb", true },
        { "DEL", "a\u007Fb", true },
        { "plain text", "Api-Key test-key-7f3a", false },
        { "blanks and punctuation", "a b; q=0.5, \"c\"", false },
        { "empty", "", false },
    };

    [Theory]
    [MemberData(nameof(HeaderValues))]
    public async Task A_header_value_with_a_control_character_fails_the_request_and_nothing_is_sent(string name, string value, bool refused)
    {
        // Port 0 lets the system pick a free port, which can be read from LocalEndpoint once the
        // listener has started.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var accepted = listener.AcceptTcpClientAsync();
            var request = WebRequest.Get($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/v1");
            request.SetRequestHeader("X-Test", value);

            request.SendWebRequest(new HttpTransport());

            if (refused)
            {
                // Nothing is awaited before this check, so the refusal has to happen inside
                // SendWebRequest.
                Assert.True(request.isDone, name);
                Assert.Equal(WebRequestResult.ConnectionError, request.result);
                Assert.Equal("Header 'X-Test' has a control character in its value", request.error);
                Assert.False(listener.Pending(), name);
                return;
            }
            using var client = await accepted.WaitAsync(NetworkCap);
            string head = ReadHead(client.GetStream());
            client.GetStream().Write("HTTP/1.1 204 No Content\r\nContent-Length: 0\r\n\r\n"u8);
            // The line breaks on both sides make this match a whole header line, so a value cut
            // short or extended fails.
            Assert.Contains("\r\nX-Test: " + value + "\r\n", head);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!request.isDone && clock.Elapsed < NetworkCap) await Task.Yield();
            Assert.Equal(WebRequestResult.Success, request.result);
        }
        finally
        {
            listener.Stop();
        }
    }

    /// <summary>The request line and headers, up to the blank line.</summary>
    private static string ReadHead(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[4096];
        // TCP may deliver the head in pieces, so reading goes on until the blank line has arrived
        // or the sender closes.
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int read = stream.Read(buffer);
            if (read == 0) break;
            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        return head.ToString();
    }
}

/*
 * Checks how LoggerHelper posts error lines over HTTP, against real endpoints on the loopback
 * address. FormEndpoint answers at once and hands each request to the test through a queue, while
 * SilentEndpoint holds its answer back so that a post can be kept hanging. A test points reportUrl
 * at an endpoint, calls StartPostError, logs, and then compares what arrived. LoggerHelper is
 * reached through static members, so the tests that start posting call its Dispose in a finally
 * block.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using SlideOut.Engine;
using SlideOut.Framework;

namespace SlideOut.Framework.Tests;

public class ErrorReportTests
{
    private sealed class FormEndpoint : IDisposable
    {
        private readonly HttpListener _listener = new();
        public readonly BlockingCollection<(string method, string? contentType, string path, string body)> Posts = new();
        public string Url { get; }

        public FormEndpoint()
        {
            int port = FreePort();
            Url = "http://127.0.0.1:" + port + "/int_error_inside.php";
            // The prefix covers the whole port, so a post to a wrong path would still be received
            // and the test's check on the path would catch it.
            _listener.Prefixes.Add("http://127.0.0.1:" + port + "/");
            _listener.Start();
            _ = Task.Run(async () =>
            {
                while (_listener.IsListening)
                {
                    HttpListenerContext ctx;
                    // Stopping the listener makes the pending GetContextAsync throw, so this catch
                    // is the loop's ordinary way out after Dispose.
                    try { ctx = await _listener.GetContextAsync(); }
                    catch (Exception) { return; }
                    using var reader = new StreamReader(ctx.Request.InputStream, System.Text.Encoding.UTF8);
                    // Recorded before the answer is sent, so a test can see a post while the
                    // client is still waiting for its response.
                    Posts.Add((ctx.Request.HttpMethod, ctx.Request.ContentType, ctx.Request.Url!.AbsolutePath, reader.ReadToEnd()));
                    ctx.Response.StatusCode = 200;
                    ctx.Response.Close();
                }
            });
        }

        public void Dispose()
        {
            _listener.Stop();
            _listener.Close();
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The probe is stopped before returning, so
        // the number serves both to bind an endpoint and as an address where nobody listens.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private static void Configure(string url)
    {
        LoggerHelper.reportUrl = url;
        // The ids contain a space, & and = on purpose: sent raw, "u&x=1" would split into an extra
        // form field, while escaped it stays one value, u%26x%3d1.
        LoggerHelper.ptid = "p 1";
        LoggerHelper.userid = "u&x=1";
        LoggerHelper.ContextInfo = "ctx";
        LoggerHelper.appver = "1.0.1";
        Platform.deviceModel = "Box 9";
        Platform.operatingSystem = "Linux/6";
        Platform.graphicsDeviceName = "gl";
        Platform.systemMemorySize = 8000;
    }

    [Fact]
    public void Error_lines_are_posted_as_an_escaped_form_and_secrets_never_are()
    {
        using var root = new FrameworkTestRoot();
        using var endpoint = new FormEndpoint();
        Configure(endpoint.Url);
        AppConfig.secretKey = "S3CRET";
        AppConfig.appkey = "APPKEY";
        try
        {
            LoggerHelper.StartPostError();
            // Logged before the error, so if warnings were posted too, this one would be taken
            // first and fail the anchored pattern below.
            LoggerHelper.Warning("not reported");
            LoggerHelper.Error("a b&c=é/<!>");
            Assert.True(endpoint.Posts.TryTake(out var post, TimeSpan.FromSeconds(20)));
            Assert.Equal("POST", post.method);
            Assert.Equal("application/x-www-form-urlencoded", post.contentType);
            Assert.Equal("/int_error_inside.php", post.path);
            // Anchored at both ends, so field order and the absence of extra fields are checked
            // too. Inside device the ; and : separators stay literal while the values are escaped:
            // "Linux/6" becomes Linux%2f6.
            var m = System.Text.RegularExpressions.Regex.Match(post.body, "^ptid=p\\+1&msg=ctx%0a(.*)&tp=0&appVer=1.0.1&device=Box\\+9;o:Linux%2f6;g:gl;m:8000&userid=u%26x%3d1$");
            Assert.True(m.Success, post.body);
            string msg = m.Groups[1].Value;
            // The captured text is still escaped: in the time stamp the space is +, each colon %3a
            // and the comma %2c. The é turns into its two UTF-8 bytes, %c3%a9.
            Assert.Matches(@"^\d{4}-\d{2}-\d{2}\+\d{2}%3a\d{2}%3a\d{2}%2c\d{3}\+%5bERROR%5d%3a\+a\+b%26c%3d%c3%a9%2f%3c%21%3e%0a$", msg);
            Assert.DoesNotContain("S3CRET", post.body);
            Assert.DoesNotContain("APPKEY", post.body);
            Assert.False(endpoint.Posts.TryTake(out _, TimeSpan.FromMilliseconds(300)));
        }
        finally
        {
            LoggerHelper.Dispose();
            AppConfig.ResetToDefaults();
        }
    }

    [Fact]
    public void Dead_endpoint_blocks_nothing_and_drops_its_message()
    {
        using var root = new FrameworkTestRoot();
        using var endpoint = new FormEndpoint();
        Configure("http://127.0.0.1:" + FreePort() + "/int_error_inside.php");
        try
        {
            LoggerHelper.StartPostError();
            LoggerHelper.Error("lost one");
            // Let the worker fail on the dead endpoint, then point it at a live one.
            Thread.Sleep(500);
            // StartPostError is not called again: the running worker must pick up the new address
            // and must have survived the failed post.
            LoggerHelper.reportUrl = endpoint.Url;
            LoggerHelper.Error("second");
            // Takes the first post to arrive, which is where a retried or still queued "lost one"
            // would show up.
            Assert.True(endpoint.Posts.TryTake(out var post, TimeSpan.FromSeconds(20)));
            Assert.Contains("second", post.body);
            Assert.DoesNotContain("lost", post.body);
        }
        finally
        {
            LoggerHelper.Dispose();
        }
    }

    /// <summary>A plain socket endpoint that reads each request and answers only when told to.</summary>
    private sealed class SilentEndpoint : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

        public SilentEndpoint() => _listener.Start();

        public string Url => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/int_error_inside.php";

        /// <summary>Takes the next connection and reads one whole request; the answer waits for <see cref="Answer"/>.</summary>
        public (Socket socket, string body) NextRequest(TimeSpan wait)
        {
            var accept = _listener.AcceptSocketAsync();
            Assert.True(accept.Wait(wait), "no report was posted");
            var socket = accept.Result;
            socket.ReceiveTimeout = (int)wait.TotalMilliseconds;
            var data = new List<byte>();
            var buffer = new byte[65536];
            // A request can arrive in pieces, so reading goes on until headerEnd + length bytes
            // are in. With 200 header bytes and a Content-Length of 50 that is 250; -1 means the
            // end of the headers has not been seen yet.
            int headerEnd = -1, length = 0;
            while (headerEnd < 0 || data.Count < headerEnd + length)
            {
                int n = socket.Receive(buffer);
                Assert.True(n > 0, "the client closed the connection");
                data.AddRange(buffer.AsSpan(0, n).ToArray());
                if (headerEnd < 0)
                {
                    // ASCII decoding gives one character per byte, so an index in this text is
                    // also an offset in data, even if body bytes came along.
                    var text = System.Text.Encoding.ASCII.GetString(data.ToArray());
                    int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                    if (end < 0) continue;
                    headerEnd = end + 4;
                    var m = System.Text.RegularExpressions.Regex.Match(text[..end], "(?im)^content-length:\\s*(\\d+)");
                    length = m.Success ? int.Parse(m.Groups[1].Value) : 0;
                }
            }
            return (socket, System.Text.Encoding.UTF8.GetString(data.ToArray(), headerEnd, length));
        }

        public static void Answer(Socket socket)
        {
            // Connection: close makes the client open a new connection for its next report, which
            // NextRequest needs because it accepts one connection per call.
            socket.Send("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray());
            socket.Shutdown(SocketShutdown.Both);
            socket.Dispose();
        }

        public void Dispose() => _listener.Stop();
    }

    [Fact]
    public void An_endpoint_that_never_answers_keeps_the_queue_bounded_and_the_next_report_counts_the_dropped()
    {
        using var root = new FrameworkTestRoot();
        using var endpoint = new SilentEndpoint();
        Configure(endpoint.Url);
        try
        {
            LoggerHelper.StartPostError();
            LoggerHelper.Error("first");
            // Waiting until "first" has reached the endpoint means it is no longer pending, so the
            // counts below cover only the flood.
            var (held, firstBody) = endpoint.NextRequest(TimeSpan.FromSeconds(20));
            Assert.Contains("first", WebUtility.UrlDecode(firstBody));

            // The post of "first" hangs; the game keeps logging errors meanwhile.
            long droppedBefore = LoggerHelper.DroppedReports;
            for (int i = 0; i < 1000; i++) LoggerHelper.Error("flood " + i);
            Assert.Equal(LoggerHelper.MaxPostErrors, LoggerHelper.PendingReports);
            Assert.Equal(1000 - LoggerHelper.MaxPostErrors, LoggerHelper.DroppedReports - droppedBefore);

            SilentEndpoint.Answer(held);
            var (next, body) = endpoint.NextRequest(TimeSpan.FromSeconds(20));
            var text = WebUtility.UrlDecode(body);
            Assert.Contains("(" + (1000 - LoggerHelper.MaxPostErrors) + " earlier error reports were dropped", text);
            // The oldest reports are the ones dropped. If the limit were 100, flood 0 to 899 would
            // go and flood 900 would be sent next. The line break keeps a longer number with the
            // same first digits from matching.
            Assert.Contains("flood " + (1000 - LoggerHelper.MaxPostErrors) + "\n", text);
            SilentEndpoint.Answer(next);
            // The rest go out one by one, so no line of this test is left for the next one.
            for (int k = 1; k < LoggerHelper.MaxPostErrors; k++) SilentEndpoint.Answer(endpoint.NextRequest(TimeSpan.FromSeconds(20)).socket);
            // One flood report was answered above and MaxPostErrors - 1 in the loop, which
            // together empty a full queue.
            Assert.Equal(0, LoggerHelper.PendingReports);
        }
        finally
        {
            LoggerHelper.Dispose();
        }
    }

    /// <summary>
    /// A space becomes +, escapes use lower-case hex, ~-_.*() pass unchanged, and other characters
    /// are escaped byte by byte as UTF-8.
    /// </summary>
    [Theory]
    [InlineData("a b", "a+b")]
    [InlineData("@&;:<>=?\"'/\\!#%+$,{}|^[]`", "%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60")]
    [InlineData("é\n\t~-_.*()", "%c3%a9%0a%09~-_.*()")]
    public void Escape_URL(string text, string expected) => Assert.Equal(expected, LoggerHelper.EscapeURL(text));
}

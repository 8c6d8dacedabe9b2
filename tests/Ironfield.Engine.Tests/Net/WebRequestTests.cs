/*
 * Checks WebRequest against a live TestServer, with a HeadlessHost supplying the frames. The
 * transfer runs in real time, but its result is published only while a frame steps, so the tests
 * alternate host.Step with short sleeps until the request is done. The cases cover completion,
 * waiting in a routine, error statuses, the size cap, the timeout and refused addresses.
 */
using System.Collections;
using System.Diagnostics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Net;
using Ironfield.Engine.Platform;

namespace Ironfield.Engine.Tests.Net;

public class WebRequestTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// each case has its own server and port.
    /// </summary>
    readonly TestServer server = new();
    readonly HeadlessHost host = new();

    public void Dispose() => server.Dispose();

    /// <summary>Steps frames until the request is done; the limit only guards against a hang.</summary>
    void StepUntilDone(WebRequest request)
    {
        var clock = Stopwatch.StartNew();
        while (!request.isDone && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(request.isDone, "the request never finished");
    }

    [Fact]
    public void A_download_completes_on_the_main_thread_only_when_a_frame_runs()
    {
        var request = WebRequest.Get(server.Url + "hello");
        int calls = 0, thread = -1;
        request.completed += _ => { calls++; thread = Environment.CurrentManagedThreadId; };

        // Waits for the finished download to queue its main-thread work, deliberately without
        // stepping. The asserts below then show that queued work alone changes nothing visible.
        var clock = Stopwatch.StartNew();
        while (MainThread.Pending == 0 && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(1);
        Assert.False(request.isDone);
        Assert.Null(request.text);

        host.Step();
        Assert.True(request.isDone);
        Assert.Equal(1, calls);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("héllo", request.text);
        // Five characters but six bytes, because é takes two in UTF-8.
        Assert.Equal(6, request.bytes!.Length);
    }

    sealed class Downloader : Behaviour
    {
        public string? received;

        public IEnumerator Fetch(string url)
        {
            var request = WebRequest.Get(url);
            // The routine resumes only once the request is done, so text can be read on the next
            // line.
            yield return request;
            received = request.text;
        }
    }

    [Fact]
    public void A_routine_can_wait_for_a_download()
    {
        var downloader = new GameObject("net").AddComponent<Downloader>();
        downloader.StartRoutine(downloader.Fetch(server.Url + "hello"));
        var clock = Stopwatch.StartNew();
        while (downloader.received is null && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.Equal("héllo", downloader.received);
    }

    [Fact]
    public void An_error_status_sets_the_code_and_the_error_and_keeps_the_body()
    {
        var request = WebRequest.Get(server.Url + "missing");
        StepUntilDone(request);
        Assert.Equal(404, request.responseCode);
        Assert.Contains("404", request.error);
        Assert.Equal("no such page", request.text);
    }

    /// <summary>
    /// With the cap at 4999 for a 5000-byte body, "big" can be refused from its Content-Length,
    /// while "big-unannounced" is chunked and shows its size only as it is read.
    /// </summary>
    [Theory]
    [InlineData("big", TestServer.BigBody - 1)]
    [InlineData("big-unannounced", TestServer.BigBody - 1)]
    public void A_body_over_the_cap_fails_without_text(string path, int cap)
    {
        var request = WebRequest.Get(server.Url + path, maxBytes: cap);
        StepUntilDone(request);
        Assert.Contains("larger than", request.error);
        Assert.Null(request.text);
        Assert.Null(request.bytes);
    }

    [Fact]
    public void A_body_exactly_at_the_cap_is_accepted()
    {
        // The cap is inclusive: 5000 bytes pass a limit of 5000, even when no length was
        // announced.
        var request = WebRequest.Get(server.Url + "big-unannounced", maxBytes: TestServer.BigBody);
        StepUntilDone(request);
        Assert.Null(request.error);
        Assert.Equal(TestServer.BigBody, request.text!.Length);
    }

    [Fact]
    public void A_server_that_does_not_answer_times_out()
    {
        var request = WebRequest.Get(server.Url + "slow", timeoutSeconds: 0.2f);
        StepUntilDone(request);
        Assert.Contains("Timed out", request.error);
        // No status line ever arrived, so the code stays 0.
        Assert.Equal(0, request.responseCode);
        Assert.Null(request.text);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Other_addresses_fail_at_once_and_complete_on_the_next_frame(string url)
    {
        // Capture has to start before Get, which logs its warning during the call.
        using var log = Log.Capture();
        var request = WebRequest.Get(url);
        int calls = 0;
        request.completed += _ => calls++;
        // The error is set before any frame runs, yet completion waits for the step, so a handler
        // attached after Get is still called.
        Assert.NotNull(request.error);
        Assert.Single(log.Warnings);

        host.Step();
        Assert.True(request.isDone);
        Assert.Equal(1, calls);
        Assert.Null(request.text);
    }
}

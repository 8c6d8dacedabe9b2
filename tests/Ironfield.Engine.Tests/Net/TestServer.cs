/*
 * Lets web request tests talk to a real socket without leaving the machine. The constructor binds
 * and starts the listener before it returns, so Url can be used at once, and Serve then accepts
 * requests in the background. Each request gets its own Answer task, which picks a reply by path
 * and writes it through Send. Dispose ends the loop and any reply still waiting on the shared stop
 * token.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ironfield.Engine.Tests.Net;

/// <summary>A tiny HTTP server on 127.0.0.1 answering a few fixed paths, for web request tests.</summary>
sealed class TestServer : IDisposable
{
    public const int BigBody = 5000;

    readonly HttpListener listener = new();
    readonly CancellationTokenSource stop = new();

    public string Url { get; }

    public TestServer()
    {
        // HttpListener cannot take port 0; borrow a free port from the system first.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(Url);
        listener.Start();
        _ = Task.Run(Serve);
    }

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Closing the listener makes this pending wait throw, which is how the loop ends.
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited, so a "/slow" request cannot hold up later ones.
            _ = Task.Run(() => Answer(context));
        }
    }

    async Task Answer(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            switch (context.Request.Url!.AbsolutePath)
            {
                case "/hello": await Send(response, 200, "héllo"); break;
                case "/missing": await Send(response, 404, "no such page"); break;
                case "/big": await Send(response, 200, new string('x', BigBody)); break;
                case "/big-unannounced":
                    response.SendChunked = true;
                    await Send(response, 200, new string('x', BigBody));
                    break;
                case "/slow":
                    // Holds the reply open until Dispose cancels the token, so the client has to
                    // give up by itself.
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    break;
                default: await Send(response, 500, ""); break;
            }
        }
        catch (Exception) { /* the client went away or the server stopped */ }
        finally
        {
            try { response.Close(); } catch (Exception) { }
        }
    }

    static async Task Send(HttpListenerResponse response, int status, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        response.StatusCode = status;
        // A chunked reply carries no length, so the client learns the size only by reading.
        if (!response.SendChunked) response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
    }
}

/*
 * Runs a small local HTTP server that answers every request with the same file and a chosen status
 * code. Main checks the arguments, opens the listener and then handles requests one after another,
 * passing each to Serve, which reads the file, replies and logs a line. Ctrl+C stops the listener,
 * which ends the loop with exit code 0; bad arguments or an unusable port end with 2.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Skyramp.Tools.RemoteConfigServer;

/// <summary>Serves a JSON file of remote values on this machine, to try values in the game by hand:
///   dotnet run --project tools/RemoteConfigServer -- --port 8080 --file values.json
///   dotnet run --project src/Skyramp -- --remote-config http://127.0.0.1:8080/values.json
/// The file is read again at every request, so edits show at the game's next fetch (the game keeps
/// a fetch for one minute). Only 127.0.0.1 is listened on.</summary>
public static class Program
{
    private const string Usage = "usage: RemoteConfigServer --file VALUES.json [--port 8080] [--status CODE]";

    public static int Main(string[] args)
    {
        int port = 8080, status = 200;
        string? file = null;
        for (int i = 0; i < args.Length; i++)
        {
            // The value after the option, or null at the end of the list; a null fails the guards
            // below, so a trailing "--port" is reported as a bad argument.
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                // NumberStyles.None takes digits only, so "+80" or " 80" is refused. A failed
                // guard falls through to default, which exits, so the number TryParse has already
                // written to port is not used. The extra i++ skips the value.
                case "--port" when int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and < 65536: i++; break;
                case "--status" when int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out status) && status is >= 100 and < 600: i++; break;
                case "--file" when !string.IsNullOrWhiteSpace(next): file = next; i++; break;
                case "--help": Console.WriteLine(Usage); return 0;
                default:
                    Console.Error.WriteLine($"RemoteConfigServer: bad argument \"{args[i]}\"\n{Usage}");
                    return 2;
            }
        }
        if (file is null || !File.Exists(file))
        {
            Console.Error.WriteLine($"RemoteConfigServer: --file needs an existing JSON file\n{Usage}");
            return 2;
        }

        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        try { listener.Start(); }
        catch (HttpListenerException ex)
        {
            Console.Error.WriteLine($"RemoteConfigServer: port {port} cannot be used: {ex.Message}");
            return 2;
        }
        Console.WriteLine($"Serving {Path.GetFullPath(file)} at http://127.0.0.1:{port}/{Path.GetFileName(file)} (any path answers); Ctrl+C stops.");
        // Cancel keeps the process alive so that Main can finish normally. Stopping the listener
        // makes the waiting GetContext call throw, which is what ends the loop.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; listener.Stop(); };

        while (listener.IsListening)
        {
            HttpListenerContext context;
            // These exceptions are how a stopped listener shows itself here, so they mean the end
            // of the loop and not an error.
            try { context = listener.GetContext(); }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { break; }
            Serve(context, file, status);
        }
        return 0;
    }

    /// <summary>
    /// Sends the file's bytes unchanged with the given status, so --status 503 still carries the
    /// full JSON body.
    /// </summary>
    private static void Serve(HttpListenerContext context, string file, int status)
    {
        var response = context.Response;
        try
        {
            // Read before the response is touched, so a file that has been deleted since the start
            // can still be answered with 500.
            byte[] body = File.ReadAllBytes(file);
            response.StatusCode = status;
            response.ContentType = "application/json; charset=utf-8";
            // The length must be set before the first write, as the headers go out with it.
            response.ContentLength64 = body.Length;
            response.OutputStream.Write(body);
            Console.WriteLine($"{DateTime.Now:HH:mm:ss} {context.Request.HttpMethod} {context.Request.RawUrl} -> {status}, {body.Length} bytes");
        }
        catch (IOException ex)
        {
            response.StatusCode = 500;
            Console.WriteLine($"{DateTime.Now:HH:mm:ss} {context.Request.RawUrl} -> 500 ({ex.Message})");
        }
        finally
        {
            // Closing sends the reply and frees the connection on every path. It can throw when
            // the client has gone, and ignoring that keeps the server running for the next
            // request.
            try { response.Close(); } catch (HttpListenerException) { }
        }
    }
}

/*
 * Sends requests through one shared client and folds each outcome, whether answer, timeout or
 * exception, into an HttpResult. Callers get no task to await, so the callback posted to
 * MainThread is their only way to learn the result.
 */
namespace Pellgrove.Engine;

/// <summary>The outcome of a web request, delivered on the main thread.</summary>
public readonly record struct HttpResult(bool Ok, int Status, string Text, string? Error);

/// <summary>Form posts and gets with a timeout; answers come back on the main thread.</summary>
public static class Http
{
    private static readonly HttpClient s_client = new();

    public static void PostForm(string url, IReadOnlyDictionary<string, string> fields, TimeSpan timeout, Action<HttpResult> done) =>
        _ = Run(() => s_client.PostAsync(url, new FormUrlEncodedContent(fields)), timeout, done);

    public static void Get(string url, TimeSpan timeout, Action<HttpResult> done) =>
        _ = Run(() => s_client.GetAsync(url), timeout, done);

    private static async Task Run(Func<Task<HttpResponseMessage>> send, TimeSpan timeout, Action<HttpResult> done)
    {
        HttpResult result;
        try
        {
            // Called inside the try so that an exception thrown before any task exists, as for a
            // malformed url, also reaches the callback.
            var task = send();
            // The delay ends only the waiting: a request reported as timed out may still complete
            // on the server.
            var finished = await Task.WhenAny(task, Task.Delay(timeout)).ConfigureAwait(false);
            if (finished != task)
            {
                result = new HttpResult(false, 0, "", "timeout");
            }
            else
            {
                using var resp = await task.ConfigureAwait(false);
                var text = await resp.Content.ReadAsStringAsync().ConfigureAwait(false);
                // A 404 keeps its status and body with Ok false, while status 0 marks a timeout or
                // exception.
                result = new HttpResult(resp.IsSuccessStatusCode, (int)resp.StatusCode, text,
                    resp.IsSuccessStatusCode ? null : resp.ReasonPhrase);
            }
        }
        catch (Exception e)
        {
            result = new HttpResult(false, 0, "", e.Message);
        }
        MainThread.Post(() => done(result));
    }
}

using System.Collections;
using System.Text;
using Tumble.Engine;
using CorTask = Tumble.RoutineManager.CorTask;

namespace Tumble;

/// <summary>
/// The one place where the game talks to web servers. Each request runs in the background and is polled once per
/// frame by a task of the <see cref="RoutineManager"/>, so callers need no component of their own; the answer
/// comes back on the main thread through a callback that is called at most once, as (status code, body text,
/// error text). Failures are "Error:" followed by the error text, or "TIME_OUT" for a self-timed request.
/// </summary>
public sealed class WebRequestUtil : Singleton<WebRequestUtil>
{
    public const string TimeOut = "TIME_OUT";
    public const string ErrorPrefix = "Error:";
    public const string ContentTypeHeader = "Content-Type";
    public const string JsonContentType = "application/json";
    public const string ClearanceHeader = "CLEARANCE";

    /// <summary>
    /// The stored setting holding the access token sent as "CLEARANCE". The token is configuration, not code: it
    /// is read from the settings each time (with the shipped default), so a deployment replaces it without a build.
    /// </summary>
    public const string ClearanceSettingKey = "WEB_REQUEST_CLEARANCE";
    public const string DefaultClearance = "QZ_XV_KPLR";

    public enum ReqMethod
    {
        GET = 0,
        POST = 1,
        /// <summary>The web request's default method (GET) without headers of its own.</summary>
        NORAML = 2,
    }

    private WebRequestUtil() { }

    public static string AccessToken => Settings.GetString(ClearanceSettingKey, DefaultClearance);

    /// <summary>
    /// Starts a request and returns at once. With <paramref name="countSelf"/> a timer of <paramref name="timeout"/>
    /// seconds of game time races the request and answers (0, "", "TIME_OUT") if it ends first.
    /// </summary>
    public static void Request(string url, ReqMethod method, Action<long, string?, string?>? callback, string? postData = null,
        int timeout = 5, bool countSelf = false, Dictionary<string, string>? header = null)
    {
        var guard = new OneAnswer(callback, countSelf);
        guard.Request = new CorTask(IE_Request(url, method, guard.Answer, postData, timeout, header, guard), true);
        if (countSelf) guard.Timer = new CorTask(IE_TimeOut(timeout, guard.Answer), true);
    }

    /// <summary>The request routine <see cref="Request"/> runs; it releases the request however it ends.</summary>
    public static IEnumerator IE_Request(string url, ReqMethod method, Action<long, string?, string?>? callback, string? postData,
        int timeout, Dictionary<string, string>? header) => IE_Request(url, method, callback, postData, timeout, header, null);

    private static IEnumerator IE_Request(string url, ReqMethod method, Action<long, string?, string?>? callback, string? postData,
        int timeout, Dictionary<string, string>? header, OneAnswer? guard)
    {
        // A self-timed request is ended by its own timer; the engine's time-out only stops what the timer left behind.
        var engineTimeout = Math.Max(0, timeout) + (guard is { SelfTimed: true } ? 1 : 0);
        var request = new WebRequest(url) { TimeoutSeconds = engineTimeout };
        if (guard is not null) guard.InFlight = request;
        try
        {
            if (header is not null)
                foreach (var (name, value) in header) request.SetRequestHeader(name, value);
            if (method is ReqMethod.GET or ReqMethod.POST)
            {
                request.Method = method == ReqMethod.GET ? "GET" : "POST";
                if (header is null)
                {
                    request.SetRequestHeader(ContentTypeHeader, JsonContentType);
                    request.SetRequestHeader(ClearanceHeader, AccessToken);
                }
            }
            if (method == ReqMethod.POST && postData is not null) request.Body = Encoding.UTF8.GetBytes(postData);
            request.Send();
            while (!request.IsDone && guard is not { Answered: true }) yield return null;
            if (!request.IsDone) yield break;
            if (request.Error is { } error)
                callback?.Invoke(request.ResponseCode, null, ErrorPrefix + error);
            else
                callback?.Invoke(request.ResponseCode, request.Text, null);
        }
        finally
        {
            request.Dispose();
        }
    }

    private static IEnumerator IE_TimeOut(int timeout, Action<long, string?, string?> answer)
    {
        yield return Yielders.GetWaitForSeconds(timeout);
        answer(0, "", TimeOut);
    }

    /// <summary>A plain download (a server file or a file of the package); answers (text, none) or (none, error text).</summary>
    public static void WWW(string url, Action<string?, string?>? callback, bool WWW2 = false)
    {
        _ = WWW2;
        _ = new CorTask(IE_WWW(url, callback), true);
    }

    public static IEnumerator IE_WWW(string url, Action<string?, string?>? callback)
    {
        var download = new WebRequest(url);
        try
        {
            download.Send();
            while (!download.IsDone) yield return null;
            if (download.Error is { Length: > 0 } error) callback?.Invoke(null, error);
            else callback?.Invoke(download.Text, null);
        }
        finally
        {
            download.Dispose();
        }
    }

    /// <summary>The first of the two tasks to answer calls the callback, forgets it and stops the other task.</summary>
    private sealed class OneAnswer(Action<long, string?, string?>? callback, bool selfTimed)
    {
        public bool SelfTimed { get; } = selfTimed;
        private Action<long, string?, string?>? m_Callback = callback;
        public CorTask? Request;
        public CorTask? Timer;
        /// <summary>The running request; a stopped task is not stepped again, so the answer releases it.</summary>
        public IDisposable? InFlight;

        public bool Answered { get; private set; }

        public void Answer(long status, string? body, string? error)
        {
            if (Answered) return;
            Answered = true;
            var cb = m_Callback;
            m_Callback = null;
            RoutineManager.StopTaskRef(ref Request);
            RoutineManager.StopTaskRef(ref Timer);
            InFlight?.Dispose();
            InFlight = null;
            cb?.Invoke(status, body, error);
        }
    }
}

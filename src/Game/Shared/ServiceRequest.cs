using Engine;

namespace OrvoWorks.Shared;

/// <summary>
/// The requests to the maker's web service: a form posted to a path below the service's root,
/// the reply held to a size that no reply of ours comes near, and a failed request logged the
/// same way by every caller.
/// </summary>
public static class ServiceRequest
{
    /// <summary>A POST of <paramref name="form"/> to <paramref name="path"/> below <paramref name="root"/>, not yet sent.</summary>
    public static WebRequest Post(string? root, string path, WebForm form, long maxReplyBytes, int timeoutSeconds = WebRequest.DefaultTimeoutSeconds)
    {
        var request = WebRequest.Post(WebAddress.Join(root, path), form);
        request.MaxResponseBytes = maxReplyBytes;
        request.TimeoutSeconds = timeoutSeconds;
        return request;
    }

    /// <summary>
    /// The reply text of a finished request, or null when it failed: the failure then goes to
    /// <paramref name="logError"/> (the request's error text, or the kind of its result where
    /// it has none).
    /// </summary>
    public static string? ReplyOrLog(WebRequest request, Action<string> logError)
    {
        if (request.Result == WebResult.Success)
        {
            return request.Text;
        }
        logError(request.Error ?? request.Result.ToString());
        return null;
    }
}

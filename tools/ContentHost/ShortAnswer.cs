using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;

namespace Tolvane.ContentHost;

/// <summary>Answers that are not a file: a status with a one-line text body.</summary>
internal static class ShortAnswer
{
    public static async Task WriteAsync(HttpContext context, int status, RequestRecord record)
    {
        var response = context.Response;
        response.StatusCode = status;
        if (status is 204 or 304)
            return;
        var body = Encoding.UTF8.GetBytes($"{status} {ReasonPhrases.GetReasonPhrase(status)}\n");
        response.ContentType = ContentTypes.Text;
        response.ContentLength = body.Length;
        if (HttpMethods.IsHead(context.Request.Method))
            return;
        await response.Body.WriteAsync(body, context.RequestAborted);
        record.BytesSent = body.Length;
    }
}

using System.Text.Json.Nodes;

namespace JavaSide.Share;

/// <summary>The desktop share manager: a share is answered with the sandbox's state and the request's own share tag.</summary>
internal sealed class ShareManager : JavaManager<ShareManager>
{
    /// <summary>The Java class name.</summary>
    public const string ClassName = "com.androidjni.Share.ShareManager";

    protected override string Name => "ShareManager";

    public void Orvel_share(string? json)
    {
        ShareRequest request = JavaJson.Read<ShareRequest>(json, "the share content");
        Answer("share", "ShareSDK", "ShareCallBack", (_, answer) =>
        {
            JsonObject result = answer as JsonObject ?? new JsonObject();
            result["shareTag"] = request.shareTag;
            return result;
        });
    }

    /// <summary>The members of the share content the answer needs.</summary>
    private sealed class ShareRequest
    {
        public string? shareTag { get; set; }
    }
}

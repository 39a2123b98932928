using Engine;

namespace Tolvane.WebRequest;

/// <summary>The form of a web request and the caller's own data, carried as the task's user data; recycled through <see cref="ReferencePool"/>.</summary>
public sealed class WWWFormInfo : IReference
{
    private HttpForm? m_WWWForm;
    private object? m_UserData;

    /// <summary>The form to post, or null.</summary>
    public HttpForm? WWWForm => m_WWWForm;

    /// <summary>The caller's data.</summary>
    public object? UserData => m_UserData;

    /// <summary>A record from the pool holding both.</summary>
    public static WWWFormInfo Create(HttpForm? wwwForm, object? userData)
    {
        WWWFormInfo info = ReferencePool.Acquire<WWWFormInfo>();
        info.m_WWWForm = wwwForm;
        info.m_UserData = userData;
        return info;
    }

    /// <inheritdoc />
    public void Clear()
    {
        m_WWWForm = null;
        m_UserData = null;
    }
}

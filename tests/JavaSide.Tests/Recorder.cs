using Engine;

namespace JavaSide.Tests;

/// <summary>An app object's receiver: records every answer the Java side sends to it, with the thread it ran on.</summary>
public sealed class Recorder : ObjectComponent
{
    private readonly List<(string Method, string Text)> _got = new();

    public IReadOnlyList<(string Method, string Text)> Got => _got;

    public List<int> Threads { get; } = new();

    public IEnumerable<string> Texts(string method) => _got.Where(g => g.Method == method).Select(g => g.Text);

    public void DialogCallBack(string text) => Record(nameof(DialogCallBack), text);

    public void OnConfigurationChanged(string text) => Record(nameof(OnConfigurationChanged), text);

    public void LoginCallBack(string text) => Record(nameof(LoginCallBack), text);

    public void PayCallBack(string text) => Record(nameof(PayCallBack), text);

    public void LoginCallBak(string text) => Record(nameof(LoginCallBak), text);

    public void GetUserPlayStateBack(string text) => Record(nameof(GetUserPlayStateBack), text);

    public void QueryProductsCallBack(string text) => Record(nameof(QueryProductsCallBack), text);

    public void QueryPurchasesCallBack(string text) => Record(nameof(QueryPurchasesCallBack), text);

    public void OnTagResult(string text) => Record(nameof(OnTagResult), text);

    public void OnLinkInstall(string text) => Record(nameof(OnLinkInstall), text);

    public void LocationCallBack(string text) => Record(nameof(LocationCallBack), text);

    public void PermissionCallBack(string text) => Record(nameof(PermissionCallBack), text);

    public void ShareCallBack(string text) => Record(nameof(ShareCallBack), text);

    public void Reject(string text)
    {
        Record(nameof(Reject), text);
        throw new FormatException("rejected " + text);
    }

    private void Record(string method, string text)
    {
        _got.Add((method, text));
        Threads.Add(Environment.CurrentManagedThreadId);
    }
}

namespace GameBase;

/// <summary>
/// The one way analytics events leave the app. Every event goes to a replaceable helper; until the hot-update
/// modules install their own, the default helper passes it to the analytics SDK component.
/// </summary>
public static class Statistics
{
    private static IStatisticsHelper _statisticsHelper = new DefaultStatisticsHelper();

    /// <summary>Replaces the helper from the next event on; null puts the default helper back.</summary>
    public static void SetStatisticsHelper(IStatisticsHelper? statisticsHelper)
    {
        _statisticsHelper = statisticsHelper ?? new DefaultStatisticsHelper();
    }

    /// <summary>Sends an event.</summary>
    public static void OnEvent(string eventName) => _statisticsHelper.OnEvent(eventName);

    /// <summary>Sends an event with one parameter.</summary>
    public static void OnEvent(string eventName, string param) => _statisticsHelper.OnEvent(eventName, param);

    /// <summary>Sends an event with named parameters.</summary>
    public static void OnEvent(string eventName, Dictionary<string, string> param) => _statisticsHelper.OnEvent(eventName, param);

    /// <summary>Where the events go.</summary>
    public interface IStatisticsHelper
    {
        /// <summary>An event.</summary>
        void OnEvent(string eventName);

        /// <summary>An event with one parameter.</summary>
        void OnEvent(string eventName, string param);

        /// <summary>An event with named parameters.</summary>
        void OnEvent(string eventName, Dictionary<string, string> param);
    }

    /// <summary>Passes every event to the SDK holder's analytics component (making the holder if there is none yet).</summary>
    public sealed class DefaultStatisticsHelper : IStatisticsHelper
    {
        /// <inheritdoc />
        public void OnEvent(string eventName) => SDKComponent.Instance!.umeng.OnEvent(eventName);

        /// <inheritdoc />
        public void OnEvent(string eventName, string param) => SDKComponent.Instance!.umeng.OnEvent(eventName, param);

        /// <inheritdoc />
        public void OnEvent(string eventName, Dictionary<string, string> param) => SDKComponent.Instance!.umeng.OnEvent(eventName, param);
    }
}

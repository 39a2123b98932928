using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine;
using Tolvane;

namespace GameBase;

/// <summary>
/// Stores typed preference values as JSON texts in the engine's stored preferences, under the key made of the group
/// name, the field name and (for per-user groups) the logged-in user id in decimal, without separators. Reads go
/// through a cache; a write happens only when a value really changes, is saved at once and is announced with the
/// game message PreferenceChange.
/// </summary>
public sealed partial class PreferenceManager : LSingleInstance<PreferenceManager>
{
    // Public fields are part of the values (records with public fields). Texts keep their characters instead of \u
    // escapes (the stored text is never embedded in a web page, which is all the strict escaping guards against);
    // the reader takes either form.
    private static readonly JsonSerializerOptions s_Json = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(PreferenceContracts.Default, new DefaultJsonTypeInfoResolver()),
    };

    private readonly Dictionary<IPreference, PreferenceData> datas;
    private readonly StringBuilder fieldNameBuilder;
    private int userid;
    private PreferenceStore? m_store;

    /// <summary>Makes the caches and listens for the login that tells the user id.</summary>
    public PreferenceManager()
    {
        datas = new Dictionary<IPreference, PreferenceData>();
        fieldNameBuilder = new StringBuilder();
        Log.Debug("PreferenceManagerPreferenceManager");
        GameDispatcher.Instance.AddListener(BaseGameMsgId.GameLogin, OnLogin);
    }

    /// <summary>The field's value, or the default of T when nothing is stored.</summary>
    public T GetValue<T>(IPreference preference, string fieldName)
    {
        return GetValue<T>(preference, fieldName, default!);
    }

    /// <summary>The field's value, or <paramref name="defaultValue"/> when nothing is stored (that default is then cached).</summary>
    public T GetValue<T>(IPreference preference, string fieldName, T defaultValue)
    {
        return GetPreferenceData(preference).GetValue(fieldName, defaultValue);
    }

    /// <summary>Sets the field; a value equal to the current one writes nothing and sends no message.</summary>
    public void SetValue<T>(IPreference preference, string fieldName, T value)
    {
        GetPreferenceData(preference).SetValue(fieldName, value);
    }

    /// <summary>Writes the field's cached value again and announces it with equal old and new values; does nothing when the field is not cached.</summary>
    public void SaveValue(IPreference preference, string fieldName)
    {
        GetPreferenceData(preference).SaveValue(fieldName);
    }

    private static string ToJson(object? value)
    {
        return value == null ? "null" : JsonSerializer.Serialize(value, value.GetType(), s_Json);
    }

    private PreferenceData GetPreferenceData(IPreference preference)
    {
        // The app has one engine host for the whole process. A test's host ends and the next brings a store of its
        // own, whose values the caches of the previous one must not hide.
        PreferenceStore? store = EngineHost.Current?.Preferences;
        if (!ReferenceEquals(store, m_store))
        {
            datas.Clear();
            m_store = store;
        }

        if (!datas.TryGetValue(preference, out PreferenceData? data))
        {
            data = new PreferenceData(preference, this);
            datas.Add(preference, data);
        }

        return data;
    }

    private string ConvertFiledName(string fieldName, IPreference preference)
    {
        fieldNameBuilder.Clear();
        fieldNameBuilder.Append(preference.PreferenceName);
        fieldNameBuilder.Append(fieldName);
        if (preference.IsUserData)
        {
            fieldNameBuilder.Append(userid);
        }

        return fieldNameBuilder.ToString();
    }

    private void OnLogin(object? param)
    {
        userid = (int)param!;
        Log.Debug("OnLogin:{0}", userid);
    }
}

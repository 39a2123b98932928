using System.Text.Json;
using Engine;
using Tolvane;

namespace GameBase;

public sealed partial class PreferenceManager
{
    /// <summary>The cache of one preference group.</summary>
    private sealed class PreferenceData
    {
        private readonly Dictionary<string, object?> values;
        private readonly IPreference preference;
        private readonly PreferenceManager manager;
        private object? oldValue;

        // Keys by field name, so that a read from the cache builds no text; per-user keys are dropped when the user
        // id changes, which gives the same keys as building them at every call.
        private readonly Dictionary<string, string> m_keys = new();
        private int m_keysUserId;

        // Keys whose stored text could not be read as their type: the next set writes even a value equal to the
        // default read in its place, so that the stored text is repaired.
        private readonly HashSet<string> m_unreadable = new();

        public PreferenceData(IPreference preference, PreferenceManager manager)
        {
            values = new Dictionary<string, object?>();
            this.preference = preference;
            this.manager = manager;
        }

        public T GetValue<T>(string fieldName, T defaultValue)
        {
            string key = GetKey(fieldName);
            if (values.TryGetValue(key, out object? cached))
            {
                return (T)cached!;
            }

            T value = ReadValue(key, defaultValue);
            values[key] = value;
            return value;
        }

        public void SetValue<T>(string fieldName, T value)
        {
            string key = GetKey(fieldName);
            if (!values.TryGetValue(key, out object? cached))
            {
                cached = ReadValue<T>(key, default!);
                values[key] = cached;
            }

            bool repair = m_unreadable.Remove(key);
            if (!repair && Equals(cached, value))
            {
                return;
            }

            oldValue = cached;
            values[key] = value;
            PreferenceChange(fieldName, key, oldValue);
        }

        public void SaveValue(string fieldName)
        {
            string key = GetKey(fieldName);
            if (!values.TryGetValue(key, out object? cached))
            {
                return;
            }

            m_unreadable.Remove(key);
            PreferenceChange(fieldName, key, cached);
        }

        private T ReadValue<T>(string key, T defaultValue)
        {
            string text = StoredPreferences.GetString(key, string.Empty);
            if (string.IsNullOrEmpty(text))
            {
                return defaultValue;
            }

            try
            {
                return JsonSerializer.Deserialize<T>(text, s_Json)!;
            }
            catch (JsonException e)
            {
                // A damaged text must not make the field unreadable for good: it reads as the default until a set
                // writes a good text over it.
                m_unreadable.Add(key);
                Log.Warning("Stored preference {0} is not valid for {1}; the default is used until it is set: {2}", key, typeof(T).Name, e.Message);
                return defaultValue;
            }
        }

        private void PreferenceChange(string fieldName, string key, object? previous)
        {
            object? current = values[key];
            StoredPreferences.SetString(key, ToJson(current));
            StoredPreferences.Save();
            PreferenceChangeData data = PreferenceChangeData.Create(fieldName, preference, previous, current);
            try
            {
                GameDispatcher.Instance.Dispatch(BaseGameMsgId.PreferenceChange, data);
            }
            finally
            {
                // A lone listener's failure reaches the setter's caller; the record is pooled all the same.
                ReferencePool.Release(data);
            }
        }

        private string GetKey(string fieldName)
        {
            if (preference.IsUserData && m_keysUserId != manager.userid)
            {
                m_keys.Clear();
                m_keysUserId = manager.userid;
            }

            if (!m_keys.TryGetValue(fieldName, out string? key))
            {
                key = manager.ConvertFiledName(fieldName, preference);
                m_keys.Add(fieldName, key);
            }

            return key;
        }
    }
}

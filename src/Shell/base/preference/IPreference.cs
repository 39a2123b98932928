namespace GameBase;

/// <summary>A group of typed preferences; its values are stored under the group name and the field name.</summary>
public interface IPreference
{
    /// <summary>The group name, the first part of every stored key of the group.</summary>
    string PreferenceName { get; }

    /// <summary>Whether the group's keys end in the logged-in user's id, so that each user has their own values.</summary>
    bool IsUserData { get; }
}

using Engine;
using GameBase;

namespace OrvelGame;

/// <summary>
/// The start scene: the launcher's object with its canvas ("Canvas": "Background", "Root", then the logo "Logo" and
/// the progress object "Progress"), "UICamera" and "EventSystem", all from the built-in resources, and last the
/// launcher itself, whose creation starts the app.
/// </summary>
public static class GameLaunchScene
{
    /// <summary>The built-in template of the scene's own objects.</summary>
    public const string TemplateName = "GameLaunch";

    /// <summary>The built-in template of the logo.</summary>
    public const string LogoTemplateName = "Logo";

    /// <summary>The built-in template of the progress view.</summary>
    public const string ProgressTemplateName = "Progress";

    /// <summary>Builds the scene as a root of the running host's scene and adds the launcher, which starts at once.</summary>
    /// <exception cref="InvalidDataException">A built-in template is missing or does not fit.</exception>
    public static GameLaunchFsm Create() => Build().Add<GameLaunchFsm>();

    /// <summary>
    /// Builds the scene's objects without the launcher: the launcher's object, returned. The progress object starts
    /// hidden; the launch shows it when it has something to tell.
    /// </summary>
    /// <exception cref="InvalidDataException">A built-in template is missing or does not fit.</exception>
    public static SceneObject Build()
    {
        SceneObject launcher = Template(TemplateName).Instantiate(null);
        SceneObject canvas = launcher.FindChild("Canvas")
            ?? throw new InvalidDataException($"The built-in template \"{TemplateName}\" has no object \"Canvas\".");
        Template(LogoTemplateName).Instantiate(canvas).Add<LogoGo>();
        Template(ProgressTemplateName).Instantiate(canvas).SetActive(false);
        return launcher;
    }

    private static UiTemplate Template(string name) =>
        BuiltinResources.LoadTemplate(name) ?? throw new InvalidDataException($"The built-in template \"{name}\" is missing.");
}

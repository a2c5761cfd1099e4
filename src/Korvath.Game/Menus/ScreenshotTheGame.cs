using System.Globalization;
using Korvath.Engine.Core;
using Korvath.Engine.Input;
using Korvath.Engine.Preferences;

namespace Korvath.Game.Menus;

/// <summary>
/// The screenshot key: B saves the window's next frame as "image" followed by <see cref="count"/>
/// and ".jpg", in the profile's "screenshots" folder, then counts on (the window writes the
/// picture and logs a failure). A development aid, on the menu scene.
/// </summary>
public sealed class ScreenshotTheGame : Component, IUpdate
{
    public int count;

    public void Update()
    {
        if (!Host.Input.WasPressed(Key.B)) return;
        var folder = Path.Combine(ProfileFolder.Path, "screenshots");
        var path = Path.Combine(folder, "image" + count.ToString(CultureInfo.InvariantCulture) + ".jpg");
        Host.Screen.RequestScreenshot(path);
        Log.Info($"Saving a screenshot to {path}");
        count++;
    }
}

using Korvath.Engine.Core;
using Korvath.Game.Core;

namespace Korvath.Game.Modes;

/// <summary>
/// The one table by which every mode switches its four screens on a change of the match state:
/// Pregame shows only the pregame screen, Ingame only the in-game screen, PostGame only the
/// post-game screen, and Pause shows the pause screen over whatever is on (nothing else
/// changes); None changes nothing. A screen that is not there is skipped.
/// </summary>
public static class MatchScreens
{
    public static void Apply(Gameplay_State state, Component? pregame, Component? ingame, Component? postgame, Component? pause)
    {
        switch (state)
        {
            case Gameplay_State.Pregame:
                Show(pregame, true); Show(ingame, false); Show(postgame, false); Show(pause, false);
                break;
            case Gameplay_State.Ingame:
                Show(pregame, false); Show(ingame, true); Show(postgame, false); Show(pause, false);
                break;
            case Gameplay_State.Pause:
                Show(pause, true);
                break;
            case Gameplay_State.PostGame:
                Show(pregame, false); Show(ingame, false); Show(postgame, true); Show(pause, false);
                break;
        }
    }

    private static void Show(Component? screen, bool on)
    {
        if (screen != null && !screen.IsDestroyed) screen.GameObject.SetActive(on);
    }
}

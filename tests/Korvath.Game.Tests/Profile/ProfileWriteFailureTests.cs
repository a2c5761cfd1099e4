using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Tests.Progression;

public sealed class ProfileWriteFailureTests : IDisposable
{
    private readonly TestProfile profile = new();

    public ProfileWriteFailureTests() => PlayerNotices.Clear();

    public void Dispose()
    {
        PlayerNotices.Clear();
        profile.Dispose();
    }

    /// <summary>A write that fails is answered to its caller and, the first time in a run, shown to the player; the value stays for the run.</summary>
    [Fact]
    public void A_failed_profile_write_is_reported_to_the_caller_and_shown_to_the_player_once()
    {
        InventorySystem.Load();
        profile.Store.SimulateDiskFull = true;
        PlayerData.Coin = 500;
        Assert.False(InventorySystem.Save());
        PlayerData.Diamond = 7;
        Assert.Equal(500, PlayerData.Coin);
        Assert.True(PlayerNotices.TryTake(out var notice));
        Assert.Equal(PlayerNotices.ProgressNotSavedTitle, notice.Title);
        Assert.False(PlayerNotices.TryTake(out _));

        profile.Store.SimulateDiskFull = false;
        profile.Restart();
        Assert.Equal(0, PlayerData.Coin);
    }
}

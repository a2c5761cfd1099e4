using Korvath.Engine.Mathematics;
using Korvath.Engine.Testing;
using Korvath.Engine.UI;

namespace Korvath.Game.Tests.Campaign;

/// <summary>The level's pregame screen as drawn: each mission row keeps its text, prize coin and amount apart and inside the row.</summary>
public sealed class PregameLayoutTests
{
    [Fact]
    public void Each_mission_row_keeps_its_text_coin_and_amount_apart()
    {
        using var rig = new CampaignRig();
        var pregame = rig.Mode.pregame!;
        var draw = new RecordingDraw();
        UICanvas.DrawAll(rig.Host, draw);
        int rows = 0;
        for (int i = 0; i < pregame.rows.Length; i++)
        {
            if (!pregame.rows[i].ActiveInHierarchy) continue;
            rows++;
            var row = pregame.rows[i].GetComponent<UISprite>()!.CanvasRect;
            var coin = pregame.prizeIcons[i].CanvasRect;
            // The row's printed lines: the amount, and the mission's text (one or two lines).
            var printed = draw.Texts.Where(t => row.Contains(t.Bounds.Center)).ToList();
            var amount = printed.Single(t => t.Text == pregame.prizes[i].PlainText).Bounds;
            var mission = printed.Where(t => t.Text != pregame.prizes[i].PlainText).Select(t => t.Bounds).ToList();
            Assert.NotEmpty(mission);
            Assert.True(amount.X - coin.XMax >= 8f, $"row {i}: the amount \"{pregame.prizes[i].Text}\" touches its coin ({amount.X - coin.XMax:F1} apart)");
            Assert.True(coin.X - mission.Max(m => m.XMax) >= 8f, $"row {i}: the mission text runs into the coin");
            Assert.True(amount.XMax <= row.XMax, $"row {i}: the amount runs past the row's end");
        }
        Assert.Equal(3, rows);
    }
}

/*
 * Checks the HUD's coin counter by stepping an engine one frame at a time and reading the
 * component's shown number beside its label's text and font size. Hud builds the scene over an
 * in-memory store and writes the balance into the profile first, so the counter has a saved amount
 * when it starts. Each test then writes a new balance straight into the profile and steps again;
 * nothing notifies the counter by hand.
 */
using Stationhouse.Game.Economy;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Tests.Economy;

public sealed class CoinCounterTests
{
    private static (Engine Engine, Coins Coins, TextLabel Label) Hud(int balance)
    {
        var engine = new Engine(1, new MemoryKeyValueStore());
        PlayerData.Create(engine);
        PlayerData.Instance.EarnedPoints = balance;
        Coins coins = null!;
        TextLabel label = null!;
        engine.CreateScene("HUD", s =>
        {
            var canvas = s.CreateObject("HUD").AddComponent<Canvas>();
            label = canvas.GameObject.CreateChild("Amount").AddComponent<TextLabel>(l => l.FontSize = 36f);
            coins = canvas.GameObject.AddComponent<Coins>(c => c.cointAmountText = label);
        });
        return (engine, coins, label);
    }

    [Fact]
    public void The_counter_shows_a_saved_balance_at_once_then_rolls_to_each_change_and_pops_on_income()
    {
        var (engine, coins, label) = Hud(1234);
        engine.Step(1f / 60f);
        Assert.Equal("1234", label.Text);

        PlayerData.Instance.EarnedPoints = 1734;
        engine.Step(1f / 60f);
        int first = coins.Shown;
        // The change is 500 coins, so the bounds leave out both ends: the first frame must move by
        // at least 1 yet not arrive.
        Assert.InRange(first, 1235, 1733); // on its way, not there
        var seen = new List<int> { first };
        float biggest = 0f;
        for (int i = 0; i < 60; i++)
        {
            engine.Step(1f / 60f);
            seen.Add(coins.Shown);
            // The pop is over before the loop ends, so the peak has to be tracked frame by frame.
            biggest = MathF.Max(biggest, label.FontSize);
        }
        Assert.True(biggest > 40f, $"the number pops as the roll arrives (largest size {biggest})");
        Assert.Equal("1734", label.Text);
        Assert.Equal(seen.Order(), seen); // it only ever rises
        // Index 0 is the first frame after the change, so index 44 is the 45th frame, 0.75 s at 60
        // frames a second.
        Assert.True(seen.IndexOf(1734) < 45, "a roll settles within three quarters of a second");
        // The pop swelled the number and has settled again.
        Assert.Equal(36f, label.FontSize, 3);

        PlayerData.Instance.EarnedPoints = 1700;
        engine.Step(1f / 60f);
        Assert.InRange(coins.Shown, 1700, 1733);
        Assert.Equal(36f, label.FontSize, 3); // spending rolls down without a pop
    }

    [Fact]
    public void A_single_coin_ticks_up_the_next_frame()
    {
        var (engine, coins, label) = Hud(10);
        engine.Step(1f / 60f);
        PlayerData.Instance.EarnedPoints = 11;
        engine.Step(1f / 60f);
        // A change of 1 has no whole number in between, so the roll arrives, and pops, within one
        // frame.
        Assert.Equal(11, coins.Shown);
        Assert.Equal("11", label.Text);
        Assert.True(label.FontSize > 36f);
    }
}

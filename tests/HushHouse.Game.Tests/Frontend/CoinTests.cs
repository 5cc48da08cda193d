/*
 * Checks the coin balance in three places at once: the live CoinManager, the stored preference and
 * the counter text with its icon. Each test opens the main menu through Menu, which can store a
 * balance first, and then works on CoinManager.Instance, the manager that the menu scene brings
 * up. Console commands such as "wait" and "frames" move the game on, so an animation can be looked
 * at halfway and again after its end.
 */
using HushHouse.Engine.Storage;
using HushHouse.Game.Core;
using HushHouse.Game.Frontend;

namespace HushHouse.Game.Tests.Frontend;

/// <summary>The coin balance and its counter on the main screen.</summary>
public class CoinTests
{
    /// <summary>
    /// Starts on the splash scene so that a balance can be stored before the menu loads and reads
    /// it. With null the key is not written at all, which is the case of a new player and not the
    /// same as storing 0. The caller disposes the player.
    /// </summary>
    private static MenuPlayer Menu(int? stored = null)
    {
        var p = new MenuPlayer(firstScene: SceneNames.Splash);
        if (stored is { } v) PrefKeys.PlayerCoins.Write(p.Game.Engine.Prefs, v);
        p.Run("scene MainMenu; frames 2");
        return p;
    }

    /// <summary>
    /// Opens a second store over the same data folder, so it sees what has reached the disk and not
    /// what the running game only holds in memory.
    /// </summary>
    private static int OnDisk(MenuPlayer p) => PrefKeys.PlayerCoins.Read(new PreferenceStore(p.Game.DataFolder, p.Game.Engine.Log));

    [Fact]
    public void A_first_start_shows_no_coins()
    {
        using var p = Menu();
        Assert.Equal(0, CoinManager.Instance!.GetCurrentCoins());
        Assert.Equal("0", p.Text("CoinText"));
    }

    [Fact]
    public void Adding_stores_at_once_and_the_counter_rolls_up_over_half_a_second_with_a_punch()
    {
        using var p = Menu(stored: 20);
        var coins = CoinManager.Instance!;
        Assert.Equal("20", p.Text("CoinText"));
        coins.AddCoins(50);
        Assert.Equal(70, PrefKeys.PlayerCoins.Read(p.Game.Engine.Prefs));
        Assert.Equal(70, OnDisk(p));

        p.Run("wait 0.12");
        Assert.True(coins.coinText!.Transform.LocalScale.X > 1.1f, "the text punches out");
        Assert.True(coins.coinIcon!.Transform.LocalScale.X > 1.1f, "the icon too");
        // 0.12 and 0.13 seconds make 0.25, the middle of the half-second roll. The range leaves
        // out both 20 and 70, so a counter that has not started or has jumped to the end fails.
        p.Run("wait 0.13");
        var halfway = int.Parse(p.Text("CoinText"));
        Assert.InRange(halfway, 21, 69);
        p.Run("wait 0.3");
        Assert.Equal("70", p.Text("CoinText"));
        Assert.Equal(1f, coins.coinText.Transform.LocalScale.X, 3);
        Assert.Equal(1f, coins.coinIcon.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// The cases sit on the boundary: 70 of 70 may be spent down to 0, while 6 of 5 is refused
    /// whole and leaves 5, with no part payment.
    /// </summary>
    [Theory]
    [InlineData(70, 70, true, 0)]
    [InlineData(0, 1, false, 0)]
    [InlineData(5, 6, false, 5)]
    public void Spending_takes_only_what_the_balance_covers(int balance, int spend, bool taken, int left)
    {
        using var p = Menu(stored: balance);
        var coins = CoinManager.Instance!;
        Assert.Equal(taken, coins.ConsumeCoins(spend));
        Assert.Equal(left, coins.GetCurrentCoins());
        Assert.Equal(left, PrefKeys.PlayerCoins.Read(p.Game.Engine.Prefs));
        Assert.Equal(!taken, p.Logged("Not enough coins!"));
    }

    [Fact]
    public void A_refused_purchase_shakes_the_counter_and_flashes_it_red_then_leaves_it_as_it_was()
    {
        using var p = Menu();
        var text = CoinManager.Instance!.coinText!;
        var colour = text.Color;
        var place = text.Rect!.AnchoredPosition;
        p.Run("timescale 0");                                        // the animations run in real time
        CoinManager.Instance.ConsumeCoins(1);
        p.Run("frames 9");
        // Measured against the starting colour: red may not drop, while green and blue must each
        // fall by more than 0.3.
        Assert.True(text.Color.R >= colour.R && text.Color.G < colour.G - 0.3f && text.Color.B < colour.B - 0.3f, "red at its height");
        Assert.NotEqual(place, text.Rect.AnchoredPosition);
        p.Run("wait 0.6");
        // Colour and place are compared without a tolerance, so the animation must end on the very
        // values it began with.
        Assert.Equal(colour, text.Color);
        Assert.Equal(place, text.Rect.AnchoredPosition);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_keeps_counting()
    {
        using var p = Menu(stored: 3);
        var first = CoinManager.Instance!;
        // The second manager sits on an object of its own, and the two frames let its removal
        // finish before it is checked.
        var second = p.Game.Engine.Scenes.Active.Create("SecondCoins").AddComponent(new CoinManager());
        p.Run("frames 2");
        Assert.True(second.IsDestroyed);
        Assert.Same(first, CoinManager.Instance);
        first.AddCoins(2);
        Assert.Equal(5, PrefKeys.PlayerCoins.Read(p.Game.Engine.Prefs));
    }
}

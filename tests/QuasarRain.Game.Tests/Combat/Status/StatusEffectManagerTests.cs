/*
 * Checks the status manager from adding to undoing: how long statuses last, what a repeated add
 * does, what blocks or removes them, and how they show on the ship, the icons, the camera and the
 * rising text. Tests that need a scene build a StatusFixture, add statuses by key through its
 * Manager, move time with Advance and read the results. Advance works in steps of 0.05 s, so times
 * are chosen a little short of or past an ending. The order of ActiveLongStatuses matters, because
 * the latest added stands last and dispels take from that end.
 */
using QuasarRain.Combat.Effects;
using QuasarRain.Combat.Status;
using QuasarRain.Engine;
using QuasarRain.Progression.Roster;
using QuasarRain.Engine.UI;

namespace QuasarRain.Game.Tests.Combat.Status;

public sealed class StatusEffectManagerTests
{
    [Theory]
    [InlineData("damage", 7f, 7f * 1.5f)]      // a buff grows with the bonus factor
    [InlineData("stun", 2.5f, 2.5f * 0.8f)]    // a debuff shrinks with the debuff factor
    [InlineData("damaged", 2.5f, 2.5f)]        // neutral keeps its time
    public void Durations_take_the_ships_factor_of_their_type(string key, float seconds, float expected)
    {
        // Both factors are set in each case and neither is 1, so using the wrong one, or both,
        // shows: damage must last 10.5 s, stun 2 s and damaged its plain 2.5 s.
        using var f = new StatusFixture(bonusDuration: 1.5f, debuffDuration: 0.8f);
        f.Manager.AddLongStatus(key, seconds, false, 2f);
        var s = f.Long(key);
        Assert.True(s.IsRunning);
        Assert.Equal(expected, s.ConditionTime, 4);
        Assert.Equal(expected, s.TimeLeft, 4);
    }

    [Fact]
    public void A_status_runs_out_and_undoes_itself()
    {
        using var f = new StatusFixture();
        f.Manager.AddLongStatus("damage", 1f, false, 2f);
        Assert.Equal(2f, f.Ship.DamageMultiplier);
        // 0.9 s is 18 steps and the 0.2 s below four more, so the two checks stand on either side
        // of the ending at 1 s.
        f.Advance(0.9f);
        Assert.True(f.Manager.IsRunning("damage"));
        f.Advance(0.2f);
        Assert.False(f.Manager.IsRunning("damage"));
        Assert.Equal(1f, f.Ship.DamageMultiplier);
        Assert.Empty(f.Manager.ActiveLongStatuses);
    }

    [Fact]
    public void A_shorter_re_add_changes_nothing_and_a_longer_one_restarts_with_the_new_strength()
    {
        using var f = new StatusFixture(bonusDuration: 1.2f);
        f.Manager.AddLongStatus("damage", 30f, false, 2f);
        // The comparison uses the scaled time: 7 × 1.2 = 8.4 s is less than the 36 s left, so the
        // whole call is ignored, its strength included.
        f.Manager.AddLongStatus("damage", 7f, true, 3f);
        var s = f.Long("damage");
        Assert.Equal(36f, s.TimeLeft, 3);
        Assert.Equal(2f, s.Strenght);
        Assert.Equal(2f, f.Ship.DamageMultiplier);

        f.Advance(33f); // 3 s left
        Assert.InRange(s.TimeLeft, 2.9f, 3.1f);
        // Now 8.4 s beats the 3 s left. The new strength replaces the old one, giving a multiplier
        // of 3 and not 2 × 3 = 6.
        f.Manager.AddLongStatus("damage", 7f, false, 3f);
        Assert.Equal(7f * 1.2f, s.TimeLeft, 3);
        Assert.Equal(3f, f.Ship.DamageMultiplier);
        Assert.Single(f.Manager.ActiveLongStatuses);
    }

    [Fact]
    public void Re_adding_with_exactly_its_time_left_restarts_it_and_moves_it_to_the_end()
    {
        using var f = new StatusFixture();
        f.Manager.AddLongStatus("piercing", 5f, false, 0f);
        f.Manager.AddLongStatus("missiles", 5f, false, 0f);
        f.Advance(1f);
        var piercing = f.Long("piercing");
        // The fixture's bonus factor is 1 here, so the scaled duration equals the time left
        // exactly, and a tie counts as a restart.
        f.Manager.AddLongStatus("piercing", piercing.TimeLeft, false, 0f);
        Assert.Equal(piercing.TimeLeft, piercing.ConditionTime);
        // Missiles stood last until now, so this position shows that a restart also moves the
        // status.
        Assert.Same(piercing, f.Manager.ActiveLongStatuses[^1]);
        Assert.True(f.Ship.Piercing);
    }

    [Fact]
    public void A_debuff_during_invincibility_is_dropped_and_lands_once_it_ends()
    {
        using var f = new StatusFixture(debuffDuration: 0.8f);
        f.Manager.AddLongStatus("invincibility", 1f, false, 0f);
        // The stun is turned away in the call itself: its flag stays off, no text rises and the
        // next step still finds only the invincibility.
        f.Manager.AddLongStatus("stun", 2.5f, true, 0f);
        Assert.False(f.Ship.Stun);
        Assert.False(f.Manager.IsRunning("stun"));
        Assert.False(f.Manager.TextGoingUp);
        f.Host.Step();
        Assert.Single(f.Manager.ActiveLongStatuses);

        f.Advance(1.1f);
        Assert.False(f.Ship.Invincibility);
        // It takes a new call to bring the stun on, with its time scaled as usual: 2.5 × 0.8 = 2
        // s.
        f.Manager.AddLongStatus("stun", 2.5f, false, 0f);
        Assert.True(f.Ship.Stun);
        Assert.Equal(2f, f.Long("stun").TimeLeft, 4);
    }

    [Fact]
    public void A_debuff_while_damaged_is_dropped_too()
    {
        using var f = new StatusFixture();
        // Damaged is not a debuff itself, but it keeps debuffs off the ship just as invincibility
        // does.
        f.Manager.AddLongStatus("damaged", 2.5f, false, 0f);
        f.Manager.AddLongStatus("dizziness", 7f, false, 0f);
        Assert.False(f.Ship.Dizzy);
    }

    [Fact]
    public void Death_ends_every_status_removes_the_icons_and_restores_the_flags()
    {
        using var f = new StatusFixture();
        // One stack is there before the statuses start. They raise the counter to 2 and the death
        // must bring it back to 1, so undoing has to subtract the statuses' share and not reset
        // the counter to 0.
        f.Ship.DisableShootStacks = 1;
        f.Manager.AddLongStatus("stun", 2.5f, false, 0f);
        f.Manager.AddLongStatus("affection", 7f, false, 0f);
        f.Manager.AddLongStatus("critrate", 10f, false, 5f);
        f.Host.Step();
        Assert.Equal(2, f.Ship.DisableShootStacks);
        Assert.Equal(5f, f.Ship.CritChance);
        Assert.Equal(3, Icons(f).Count);

        // Die only raises OnDeath, so the clean-up depends on the manager listening to the core it
        // was given.
        f.Core.Die();
        f.Host.Step();
        Assert.Empty(f.Manager.ActiveLongStatuses);
        Assert.False(f.Ship.Stun);
        Assert.Equal(1, f.Ship.DisableShootStacks);
        Assert.Equal(0f, f.Ship.CritChance);
        Assert.Empty(Icons(f));
    }

    [Fact]
    public void Removing_a_status_that_is_not_running_does_not_undo_it_twice()
    {
        using var f = new StatusFixture();
        f.Manager.AddLongStatus("affection", 7f, false, 0f);
        f.Manager.RemoveStatus("affection");
        // DisableShootStacks is a counter, so undoing the status a second time would push it to
        // -1.
        f.Manager.RemoveStatus("affection");
        Assert.Equal(0, f.Ship.DisableShootStacks);
    }

    [Fact]
    public void Dispels_take_the_most_recent_statuses_of_their_type()
    {
        using var f = new StatusFixture();
        f.Manager.AddLongStatus("stun", 5f, false, 0f);
        f.Manager.AddLongStatus("damage", 5f, false, 2f);
        f.Manager.AddLongStatus("dizziness", 5f, false, 0f);
        // Dizziness is the later of the two debuffs; the damage buff added between them is not
        // counted.
        f.Manager.RemoveLastStatuses(1, StatusType.Debuff);
        Assert.True(f.Ship.Stun);
        Assert.False(f.Ship.Dizzy);
        Assert.Equal(1, f.Manager.GetStatusesAmount(StatusType.Debuff));

        // Re-adding moves the stun after the dizziness, so a dispel of one now takes the stun.
        f.Manager.AddLongStatus("dizziness", 5f, false, 0f);
        // No time has passed, so the stun has exactly 5 s left and the tie restarts it, which puts
        // it behind the dizziness.
        f.Manager.AddLongStatus("stun", 5f, false, 0f);
        f.Manager.AddInstantStatus("dispeldebuff", 1f, false);
        Assert.False(f.Ship.Stun);
        Assert.True(f.Ship.Dizzy);
        Assert.Equal(2f, f.Ship.DamageMultiplier);

        // Five are asked for while one buff runs; a dispel larger than the number running just
        // takes what there is.
        f.Manager.AddInstantStatus("dispelbuff", 5f, false);
        Assert.Equal(1f, f.Ship.DamageMultiplier);
        Assert.Equal(0, f.Manager.GetStatusesAmount(StatusType.Buff));
    }

    [Fact]
    public void Unknown_keys_warn_and_change_nothing()
    {
        using var f = new StatusFixture();
        // The guard is told of both messages before the calls that log them, so they do not count
        // as unexpected.
        f.Guard.Expect("The status key \"lasers\" doesn't exist!");
        f.Guard.Expect("The key \"lasers\" doesn't exist!");
        f.Manager.AddLongStatus("lasers", 5f, true, 1f);
        f.Manager.AddInstantStatus("lasers", 5f, true);
        f.Manager.RemoveStatus("lasers");
        Assert.True(f.Runtime.Log.Contains("The status key \"lasers\" doesn't exist!"));
        Assert.True(f.Runtime.Log.Contains("The key \"lasers\" doesn't exist!"));
        Assert.Empty(f.Manager.ActiveLongStatuses);
    }

    [Fact]
    public void Instant_statuses_change_the_ship_at_once()
    {
        using var f = new StatusFixture();
        f.Manager.AddInstantStatus("gem", 2.5f, false); // halves go to the even neighbour
        Assert.Equal(2, f.Ship.NewGems);
        // 3.5 goes to 4 and makes 2 + 4 = 6, where rounding halves up would have given 3 + 4 = 7.
        f.Manager.AddInstantStatus("gem", 3.5f, false);
        Assert.Equal(6, f.Ship.NewGems);
    }

    [Theory]
    [InlineData(true, new[] { "damage", "piercing", "missiles" })]
    [InlineData(false, new[] { "missiles", "piercing", "damage" })]
    public void Icons_stand_sorted_by_time_left_on_the_layouts_side(bool left, string[] expected)
    {
        // The initializer sets the side after the constructor has already stepped the scene. It
        // still counts, because the manager asks for the side through a delegate.
        using var f = new StatusFixture { LayoutLeft = left };
        // Added in neither rising nor falling order of time, so both expected rows need a real
        // sort: 9, 5, 2 s on the left and 2, 5, 9 s on the right.
        f.Manager.AddLongStatus("piercing", 5f, false, 0f);
        f.Manager.AddLongStatus("damage", 9f, false, 2f);
        f.Manager.AddLongStatus("missiles", 2f, false, 0f);
        var icons = Icons(f);
        Assert.Equal(expected.Length, icons.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Same(f.Long(expected[i]).BonusGo, icons[i]);
    }

    [Fact]
    public void An_icon_drains_with_the_time_left_and_an_endless_one_stays_full()
    {
        using var f = new StatusFixture();
        f.Manager.AddLongStatus("piercing", 2f, false, 0f);
        // Infinity divided by infinity is NaN, so an endless status cannot get its fill from a
        // plain division of time left by full time.
        f.Manager.AddLongStatus("missiles", float.PositiveInfinity, false, 0f);
        f.Advance(1f);
        Assert.InRange(f.Long("piercing").BonusUI!.FillAmount, 0.45f, 0.55f);
        Assert.Equal(1f, f.Long("missiles").BonusUI!.FillAmount);
        Assert.Equal(BonusUI.BuffColor, f.Long("piercing").BonusUI!.BorderValue!.Color);
        Assert.Equal(BonusUI.BuffColor.WithAlpha(0.5f), f.Long("piercing").BonusUI!.BorderBackground!.Color);
    }

    [Fact]
    public void An_ended_status_leaves_its_icon_for_the_next_which_starts_full_with_its_own_look()
    {
        using var f = new StatusFixture();
        f.Manager.AddLongStatus("piercing", 2f, false, 0f);
        var first = f.Long("piercing").BonusGo;
        // The icon is about half drained when its status is removed, so the full one checked below
        // must have been reset.
        f.Advance(1f);
        f.Manager.RemoveStatus("piercing");
        Assert.Empty(Icons(f));
        f.Manager.AddLongStatus("missiles", 4f, false, 0f);
        var icon = f.Long("missiles").BonusUI!;
        // The spare is the same object, and no step has run since the add, so its fill, sprite and
        // border colour have to be set in the add itself.
        Assert.Same(first, icon.SceneObject);
        Assert.Equal([icon.SceneObject], Icons(f));
        Assert.Equal(1f, icon.FillAmount);
        Assert.Equal(f.Long("missiles").Icon, icon.EffectValue!.SpriteName);
        Assert.Equal(BonusUI.BorderColor(f.Long("missiles").StatusType), icon.BorderValue!.Color);
    }

    [Fact]
    public void Camera_statuses_drive_the_camera_effects()
    {
        using var f = new StatusFixture();
        // The fixture's scene has no CameraEffects, so one has to be registered before the status
        // starts.
        f.Runtime.Scene.Services.Register(f.Runtime.Scene.Create(nameof(CameraEffects)).AddComponent<CameraEffects>());
        f.Manager.AddLongStatus("jitter", 1f, false, 0.5f);
        var fx = CameraEffects.Instance;
        Assert.True(fx.IsJittering);
        Assert.Equal(0.5f, fx.JitterStrength);
        f.Advance(1.1f);
        Assert.False(fx.IsJittering);
    }

    [Fact]
    public void Greed_turns_the_bullets_to_coins_and_back()
    {
        using var f = new StatusFixture();
        // The ship in use gives back the bullets the definition shoots.
        var ships = f.Runtime.Scene.Create(nameof(SpaceshipSystem)).AddComponent<SpaceshipSystem>();
        f.Runtime.Scene.Services.Register(ships);
        f.Host.Step();
        string own = ships.SpaceshipUsing.BulletString;
        // If the ship shot coins anyway, the checks below would prove nothing.
        Assert.NotEqual("PlayerBulletCoin", own);
        f.Ship.BulletString = own;

        f.Manager.AddLongStatus("greed", 8f, false, 0f);
        Assert.True(f.Ship.Greediness);
        Assert.Equal("PlayerBulletCoin", f.Ship.BulletString);
        // 7.5 of the 8 s are over here, and 8.5 after the next advance.
        f.Advance(7.5f);
        Assert.Equal("PlayerBulletCoin", f.Ship.BulletString);

        f.Advance(1f);
        Assert.False(f.Manager.IsRunning("greed"));
        Assert.False(f.Ship.Greediness);
        Assert.Equal(own, f.Ship.BulletString);
    }

    [Fact]
    public void The_status_text_stands_away_from_the_ship()
    {
        // The text goes towards the middle: a ship at x of 0 or more gets it 2 to the left, one at
        // a negative x gets it 2 to the right. Exactly 0 counts as the right half.
        Assert.Equal((-2f, TextAnchor.MiddleRight), StatusEffectManager.TextSide(1.5f));
        Assert.Equal((-2f, TextAnchor.MiddleRight), StatusEffectManager.TextSide(0f));
        Assert.Equal((2f, TextAnchor.MiddleLeft), StatusEffectManager.TextSide(-0.1f));
        Assert.Equal("<sprite name=\"StatusStun\" tint> Stunned <sprite name=\"StatusStun\" tint>",
            StatusEffectManager.StatusText("StatusStun", "Stunned"));
        // With no sprite name the text stands alone, without the tags or the spaces around it.
        Assert.Equal("Stunned", StatusEffectManager.StatusText("", "Stunned"));
    }

    [Fact]
    public void Two_texts_asked_together_rise_one_after_the_other()
    {
        using var f = new StatusFixture();
        f.PlaceShip(1f);
        f.Manager.ShowStatusText("StatusStun", "Stunned", Color.White);
        f.Manager.ShowStatusText("StatusDizzy", "Dizzy", Color.White);
        f.Host.Step();
        var text = f.Runtime.Scene.FindObjectOfType<StatusEffectManager>()!.SceneObject.Find("Status Canvas/Status Text")!.GetComponent<Text>()!;
        Assert.Contains("Stunned", text.Value);
        Assert.Equal(TextAnchor.MiddleRight, text.Alignment);
        Assert.Equal(-2f, f.Manager.TextOffset.X);
        // One step and 0.6 s make 0.65 s, short of the 0.75 s the first text takes; the next 0.25
        // s makes 0.9 s and brings the second.
        f.Advance(0.6f); // risen (0.5 s) and held (0.25 s) not yet over
        Assert.Contains("Stunned", text.Value);
        f.Advance(0.25f);
        Assert.Contains("Dizzy", text.Value);
    }

    [Fact]
    public void Every_status_key_of_the_game_is_authored()
    {
        using var f = new StatusFixture();
        string[] instant = ["hp", "gem", "energy", "attackphase", "attackspeed", "advskill", "dispeldebuff", "dispelbuff"];
        string[] longKeys =
        [
            "invincibility", "damaged", "damage", "critrate", "attackspeedmultiplier", "piercing", "missiles",
            "missilesamplified", "glowy", "drones", "fardrones", "reflect", "stun", "dizziness", "greed", "affection",
            "darkness", "jitter", "colordrift", "shake", "jump",
        ];
        foreach (var k in instant) Assert.IsAssignableFrom<StatusEffectInstant>(f.Manager.Get(k));
        foreach (var k in longKeys) Assert.IsAssignableFrom<StatusEffectLong>(f.Manager.Get(k));
        // As a debuff it would be shortened by the ship's debuff factor, and the Durations test
        // above expects it to keep its time.
        Assert.NotEqual(StatusType.Debuff, f.Long("damaged").StatusType);
        Assert.Equal(0, f.Runtime.Log.Errors);
    }

    [Fact]
    public void Every_emoji_and_icon_the_statuses_and_pickups_name_is_in_the_atlas()
    {
        using var f = new StatusFixture();
        var atlas = SpriteAtlas.Current;
        var names = new List<string>
        {
            "BatteryEmoji", "CloverEmoji", "CrossEmoji", "DamageEmoji", "DispelDebuffEmoji", "DroneEmoji", "GemEmoji",
            "HeartEmoji", "MissileEmoji", "StarEmoji", "StatusDarknessHole", "StatusPixel", "GiftBoxOpen", "GiftBoxClosed",
            LogManager.GoldGemSprite, LogManager.QuasarixGemSprite, LogManager.GoldGemSackSprite, LogManager.GoldenCloverSprite,
        };
        foreach (var s in StatusDefinitions.Load())
        {
            // An empty name means the status has no picture, so it is left out instead of being
            // looked up.
            if (s.Emoji.Length > 0) names.Add(s.Emoji);
            if (s is StatusEffectLong l && l.Icon.Length > 0) names.Add(l.Icon);
        }
        foreach (var n in names) Assert.True(atlas.Find(n) is not null, $"no sprite {n}");
    }

    /// <summary>
    /// Gives the icons in the bar's child order, which the sorting test relies on. Ended statuses
    /// leave their icons switched off in the bar for reuse, so those are filtered out.
    /// </summary>
    private static List<SceneObject> Icons(StatusFixture f)
    {
        var bar = f.Manager.SceneObject.Find("Status Canvas/Status Bar")!;
        var list = new List<SceneObject>();
        foreach (var c in bar.Children) if (c.ActiveSelf && !c.IsDestroyed) list.Add(c);
        return list;
    }
}

/*
 * Checks how a wave turns its rows into alien positions, how Validate fits custom coordinates to
 * the formation, and how a WaveBook loads and rejects bad content. Waves are built in code, except
 * for one test that loads the authored book. Validate and Check report to the log of a runtime
 * made current for the test, with a RuntimeGuard beside it, and a test that provokes a warning
 * announces it with Expect first.
 */
using System.Numerics;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Enemies;

public class WaveTests
{
    /// <summary>
    /// Makes one row per argument with the custom switches left off. The name "Test" ends up at the
    /// tail of the warning text checked below.
    /// </summary>
    private static Wave Rows(params int[] counts)
    {
        var rows = new AlienRow[counts.Length];
        for (int i = 0; i < counts.Length; i++) rows[i] = new AlienRow { aliensInTheRow = counts[i] };
        return new Wave { name = "Test", alienRow = rows };
    }

    [Fact]
    public void Two_rows_of_three_sit_on_the_default_grid()
    {
        var wave = Rows(3, 3);
        var placed = new List<Vector2>();
        // k numbers the aliens across the whole formation, while j starts over in each row. Rows
        // stack upwards from y 9.25, one unit apart.
        int k = 0;
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 3; j++)
                placed.Add(wave.Position(i, j, k++));
        Assert.Equal(
            new[] { new Vector2(-2, 9.25f), new Vector2(-1, 9.25f), new Vector2(0, 9.25f), new Vector2(-2, 10.25f), new Vector2(-1, 10.25f), new Vector2(0, 10.25f) },
            placed);
    }

    [Fact]
    public void Custom_coordinates_are_resized_to_the_formation_and_replace_the_grid()
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        // Three aliens in two rows need three X values, one per alien, but two Y values, one per
        // row. So [1.5] is padded with zeros and [4, 5, 6] loses its last entry.
        var wave = Rows(2, 1);
        wave.differentiateX = true;
        wave.differentiateY = true;
        wave.customDistanceX = [1.5f];
        wave.customDistanceY = [4f, 5f, 6f];
        wave.Validate(rt.Log);
        Assert.Equal(new[] { 1.5f, 0f, 0f }, wave.customDistanceX);
        Assert.Equal(new[] { 4f, 5f }, wave.customDistanceY);
        // Alien 2 is alone in row 1: it takes X from index 2, a padded 0, and Y from index 1,
        // which is 5.
        Assert.Equal(new Vector2(0, 5f), wave.Position(1, 0, 2));
        Assert.Equal(0, rt.Log.Warnings);
    }

    [Fact]
    public void Fewer_aliens_than_rows_warns_and_empties_the_x_coordinates()
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        guard.Expect("There are less aliens than X!Test.");
        rt.Log.Echo = false;
        var wave = Rows(1, 0, 0);
        wave.differentiateX = true;
        wave.customDistanceX = [1f, 2f];
        wave.Validate(rt.Log);
        Assert.Empty(wave.customDistanceX);
        Assert.True(rt.Log.Contains("There are less aliens than X!Test.", LogLevel.Warning));
        // The X switch is still on but has no values left, so X is 0 and not the grid's -2; Y
        // still comes from the grid.
        Assert.Equal(Vector2.Zero with { Y = 9.25f }, wave.Position(0, 0, 0));
    }

    [Fact]
    public void Without_custom_switches_the_arrays_are_emptied()
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        var wave = Rows(3);
        wave.customDistanceX = [1f, 2f, 3f];
        wave.customDistanceY = [1f];
        wave.Validate(rt.Log);
        Assert.Empty(wave.customDistanceX);
        Assert.Empty(wave.customDistanceY);
    }

    [Fact]
    public void The_authored_waves_load_cleanly()
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var book = WaveBook.Load(rt.Log);
        Assert.Equal(WaveBook.GroupCount, book.groups.Length);
        Assert.Equal(20, book.aliens.Length);
        Assert.Equal(0, rt.Log.Warnings);
    }

    [Fact]
    public void A_book_with_a_missing_group_names_the_field()
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        // All other lists are filled, so the single group, fewer than GroupCount, is the only
        // thing for Check to reject.
        var book = new WaveBook { asteroids = ["A"], aliens = ["B"], minibosses = ["C"], bosses = ["D"], groups = [new WaveGroup { waves = [Rows(1)] }] };
        var e = Assert.Throws<DefinitionException>(() => book.Check("waves.json", rt.Log));
        Assert.Equal("groups", e.Field);
    }
}

public class WaveReachTests
{
    [Fact]
    public void A_formation_that_settles_above_the_screen_is_reported()
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        // Aliens count from 0, so alien 3 is the fourth row's. The grid puts it at 9.25 + 3 =
        // 12.25, and the reported 5.25 is where it rests after falling 7.
        guard.Expect("Wave \"Tall\" places alien 3 at (-2, 5.25), outside the ship's reach.");
        rt.Log.Echo = false;
        var rows = new AlienRow[6];
        for (int i = 0; i < rows.Length; i++) rows[i] = new AlienRow { aliensInTheRow = 1 };
        var book = new WaveBook { asteroids = ["A"], aliens = ["B"], minibosses = ["C"], bosses = ["D"], groups = new WaveGroup[WaveBook.GroupCount] };
        // Fills every group so that the count check passes and the reach check is the one that
        // speaks.
        for (int g = 0; g < book.groups.Length; g++) book.groups[g] = new WaveGroup { waves = [new Wave { name = "Tall", alienRow = rows }] };
        book.Check("waves.json", rt.Log);
        Assert.True(rt.Log.Contains("Wave \"Tall\" places alien 3", LogLevel.Warning));
    }
}

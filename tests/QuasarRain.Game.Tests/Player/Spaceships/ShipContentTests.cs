/*
 * Checks the shipped roster and its sprite sheet as content: who is in it, how the attack phases
 * grow, whether the ships differ, and whether their art exists and follows the drawing rules.
 * Roster and sprites are loaded once into static fields and shared by the tests, which therefore
 * must not change a ship. The tests walk the whole roster and put the ship's title or sprite name
 * in most messages, so a failure points at the definition to correct.
 */
using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Game.Tests.Player.Spaceships;

/// <summary>The authored roster, checked as a player would meet it.</summary>
public class ShipContentTests
{
    private static readonly List<Spaceship> Roster = LoadRoster();
    private static readonly Dictionary<string, SpriteImage> Sprites = ReadSprites(ContentFolder.PathOf("sprites/ships.txt"));

    /// <summary>
    /// Loading needs a current runtime, so one is made just for this call and disposed on return,
    /// while the ships live on in the static field. A warning logged during loading fails the
    /// assertion, and since this runs in the static initialiser, that failure takes down the tests
    /// of the whole class.
    /// </summary>
    private static List<Spaceship> LoadRoster()
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var ships = SpaceshipRoster.Load();
        Assert.Equal(0, rt.Log.Warnings);
        return ships;
    }

    [Fact]
    public void The_roster_holds_the_eighteen_ships_of_the_ownership_table_starting_with_Andromeda()
    {
        Assert.Equal(18, Roster.Count);
        Assert.Equal("Andromeda", Roster[0].Title);
        var titles = Roster.ConvertAll(s => s.Title);
        // The three ownership lists are matched by title, so renaming a ship in its definition
        // alone breaks this check.
        foreach (var t in RosterTable.AlwaysOwned) Assert.Contains(t, titles);
        foreach (var t in RosterTable.SoldForGems) Assert.Contains(t, titles);
        foreach (var t in RosterTable.EarnedByMilestone) Assert.Contains(t, titles);
        // The equality works both ways: a gem ship without a price fails, and so does a priced
        // ship that is unlocked some other way.
        foreach (var ship in Roster)
            Assert.Equal(ship.UnlockCase == UnlockCase.Gems, ship.GemPrice > 0);
    }

    [Fact]
    public void Every_ship_has_three_phases_that_grow_and_visibly_differ()
    {
        var list = new List<System.Numerics.Vector3>();
        foreach (var ship in Roster)
        {
            var counts = new int[Spaceship.MaxAttackPhase + 1];
            var patterns = new HashSet<string>();
            for (int phase = 0; phase <= Spaceship.MaxAttackPhase; phase++)
            {
                counts[phase] = ship.AttackPhaseConfiguration.GetBulletsPositionsAndRotation(phase, list);
                // Poses are written as rounded text and sorted, so phases count as different by
                // what is seen on screen and not by firing order. Indexes 1, 2 and 2, 1 give the
                // same pattern, and so do positions that agree to three decimals.
                var sorted = list.ConvertAll(p => $"{p.X:F3},{p.Y:F3},{p.Z:F1}");
                sorted.Sort(StringComparer.Ordinal);
                patterns.Add(string.Join(';', sorted));
            }
            // Two neighbouring phases may fire equally many bullets as long as the last fires more
            // than the first: 1/1/2 passes, 2/2/2 and 2/1/3 do not.
            Assert.True(counts[0] <= counts[1] && counts[1] <= counts[2] && counts[0] < counts[2], $"{ship.Title}: {string.Join('/', counts)} bullets");
            Assert.True(patterns.Count == 3, $"{ship.Title}: two phases fire the same pattern");
            // The top phase uses every pose, so the roster's bullet preview shows what the ship can reach.
            Assert.True(ship.AttackPhaseConfiguration.BulletsPoses.Count == counts[2], $"{ship.Title}: the top phase fires {counts[2]} of {ship.AttackPhaseConfiguration.BulletsPoses.Count} poses");
        }
    }

    [Fact]
    public void The_ships_cover_the_builds_a_player_tells_apart()
    {
        Assert.Contains(Roster, s => s.MaxHp <= 2 && s.BaseAttackSpeed >= 1.5f);           // fast and fragile
        Assert.Contains(Roster, s => s.MaxHp == 4 && s.BaseAttackSpeed <= 0.6f && s.BaseDamage >= 2f); // slow and heavy
        Assert.Contains(Roster, s => s.AttackPhaseConfiguration.BulletsPoses.Count >= 9);   // wide spread
        Assert.Contains(Roster, s => s.Piercing);
        Assert.Contains(Roster, s => s.SpecialEffect == PlayerSpecialEffect.OnlyXMovement);
        Assert.Contains(Roster, s => s.HPLeechAmount > 0);
        Assert.Contains(Roster, s => s.EnergyLeechAmount > 0);
        // Add returns false for a line already in the set, so two ships that agree in all eight
        // values fail even if their names, art or skills differ.
        var lines = new HashSet<string>();
        foreach (var s in Roster)
            Assert.True(lines.Add($"{s.MaxHp} {s.BaseDamage} {s.BaseAttackSpeed} {s.CritChance} {s.HPLeechAmount} {s.EnergyLeechAmount} {s.DropRate} {s.AttackPhaseConfiguration.BulletsPoses.Count}"),
                $"{s.Title} has the same statistics as another ship");
    }

    [Fact]
    public void Every_sprite_a_ship_names_is_drawn()
    {
        foreach (var ship in Roster)
        {
            Assert.True(Sprites.ContainsKey(ship.SpriteName), $"{ship.Title}: no sprite {ship.SpriteName}");
            Assert.True(Sprites.ContainsKey(ship.BulletSpriteName), $"{ship.Title}: no sprite {ship.BulletSpriteName}");
            Assert.True(Sprites.ContainsKey(ship.AdvSkillSpriteName), $"{ship.Title}: no sprite {ship.AdvSkillSpriteName}");
            // Flame frames are numbered from 0, so a ship with 3 frames needs the suffixes _0, _1
            // and _2.
            for (int f = 0; f < ship.FireFrames; f++)
                Assert.True(Sprites.ContainsKey($"{ship.FireSpriteName}_{f}"), $"{ship.Title}: no flame frame {ship.FireSpriteName}_{f}");
            // For the aura just the first frame is required here, as the ship states no frame
            // count for it in this check.
            Assert.True(Sprites.ContainsKey($"{ship.ParticlesGroupName}_0"), $"{ship.Title}: no aura {ship.ParticlesGroupName}");
        }
    }

    [Fact]
    public void Ship_art_is_20_to_24_pixels_wide_symmetric_and_outlined()
    {
        // The outline colour is looked up by its palette character, so a recoloured palette does
        // not break the test, but a palette without '1' stops it at once.
        var outline = Palette.LoadContent().TryGet('1', out var night) ? night : throw new InvalidOperationException("no outline colour");
        foreach (var ship in Roster)
        {
            var image = Sprites[ship.SpriteName];
            Assert.InRange(image.Width, 20, 24);
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    var c = image[x, y];
                    // Each pixel is compared with its mirror image, in a 20 pixel row x = 0 with x
                    // = 19. This comes before the transparency test, so a hole on one side counts
                    // as asymmetry too.
                    Assert.Equal(c, image[image.Width - 1 - x, y]);
                    if (c.A == 0) continue;
                    // A body pixel never touches the transparent outside: the outline sits in between.
                    bool edge = x == 0 || y == 0 || x == image.Width - 1 || y == image.Height - 1
                        || image[x - 1, y].A == 0 || image[x + 1, y].A == 0 || image[x, y - 1].A == 0 || image[x, y + 1].A == 0;
                    // The border tests in the condition above come first and short-circuit, so no
                    // neighbour outside the image is read. Diagonal neighbours do not count: a
                    // pixel that touches transparency at a corner alone may have any colour.
                    if (edge) Assert.True(c == outline, $"{ship.SpriteName} ({x}, {y}) is not outline on the edge");
                }
            }
        }
    }

    /// <summary>
    /// Sprites are keyed by exact, case-sensitive name, so a definition that differs in case counts
    /// as missing. If a name occurs twice in the sheet, the later image replaces the earlier.
    /// </summary>
    private static Dictionary<string, SpriteImage> ReadSprites(string path)
    {
        var result = new Dictionary<string, SpriteImage>(StringComparer.Ordinal);
        foreach (var image in SpriteSheetParser.Parse("sprites/ships.txt", File.ReadAllText(path), Palette.LoadContent()))
            result[image.Name] = image;
        return result;
    }
}

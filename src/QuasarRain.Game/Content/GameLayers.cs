using QuasarRain.Engine;

namespace QuasarRain.Content;

/// <summary>The game's layers and which of them touch.</summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Player = 8;
    public const int PlayerBullets = 9;
    public const int Enemy = 10;
    public const int EnemyBullets = 11;
    public const int Pickups = 12;

    /// <summary>The pairs that touch; every other pair never does.</summary>
    public static readonly (int A, int B)[] Contacts =
    [
        (PlayerBullets, Enemy),
        (PlayerBullets, EnemyBullets),
        (EnemyBullets, Player),
        // The ship takes damage from touching an enemy.
        (Enemy, Player),
        (Pickups, Player),
    ];

    /// <summary>Names the layers and sets the collision matrix.</summary>
    public static void Apply(Layers layers)
    {
        layers.Name(Default, "Default");
        layers.Name(UI, "UI");
        layers.Name(Player, "Player");
        layers.Name(PlayerBullets, "PlayerBullets");
        layers.Name(Enemy, "Enemy");
        layers.Name(EnemyBullets, "EnemyBullets");
        layers.Name(Pickups, "Pickups");
        for (int a = 0; a < Layers.Count; a++)
            for (int b = a; b < Layers.Count; b++)
                layers.SetCollision(a, b, false);
        foreach (var (a, b) in Contacts) layers.SetCollision(a, b, true);
    }
}

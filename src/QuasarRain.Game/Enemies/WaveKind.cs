namespace QuasarRain.Enemies;

/// <summary>What the current wave is made of; authored data stores the values.</summary>
public enum WaveKind
{
    Asteroids = 0,
    Normal = 1,
    Boss = 2,
}

/// <summary>Which tag list a formation row draws its kinds from.</summary>
public enum AlienType
{
    Alien = 0,
    Miniboss = 1,
}

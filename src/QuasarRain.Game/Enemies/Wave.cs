using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>One row of a formation: how many aliens, and from which tag list.</summary>
public sealed class AlienRow
{
    public int aliensInTheRow;
    public AlienType alienType;
}

/// <summary>
/// An authored formation: rows of aliens laid out on a grid from a start point and spacing, or at
/// custom coordinates per alien (x) and per row (y).
/// </summary>
public sealed class Wave
{
    public string name = "";
    public AlienRow[] alienRow = [];
    public bool differentiateRandomRows;
    public bool differentiateRows;
    public bool differentiateX;
    public bool differentiateY;
    public float initialDistanceY = 9.25f;
    public float distanceY = 1f;
    public float initialDistanceX = -2f;
    public float distanceX = 1f;
    public float[] customDistanceX = [];
    public float[] customDistanceY = [];

    /// <summary>Every alien of every row.</summary>
    public int TotalAliens
    {
        get
        {
            int n = 0;
            foreach (var row in alienRow) n += Math.Max(row.aliensInTheRow, 0);
            return n;
        }
    }

    /// <summary>
    /// Where alien <paramref name="j"/> of row <paramref name="i"/> starts (k is its running index
    /// over all rows). A custom array shorter than the formation places the missing ones at 0.
    /// </summary>
    public Vector2 Position(int i, int j, int k)
    {
        float x = differentiateX ? (k < customDistanceX.Length ? customDistanceX[k] : 0f) : initialDistanceX + distanceX * j;
        float y = differentiateY ? (i < customDistanceY.Length ? customDistanceY[i] : 0f) : initialDistanceY + distanceY * i;
        return new Vector2(x, y);
    }

    /// <summary>
    /// Brings the custom arrays in line with the rows, as the authoring rules ask: custom coordinates
    /// replace the grid start and spacing; without them the arrays are emptied.
    /// </summary>
    public void Validate(EngineLog log)
    {
        int rows = alienRow.Length;
        if (differentiateX)
        {
            int total = TotalAliens;
            if (total > 100 || total < rows)
            {
                log.Warning($"There are less aliens than X!{name}.");
                total = 0;
            }
            customDistanceX = Resized(customDistanceX, total);
            initialDistanceX = 0;
            distanceX = 0;
        }
        else customDistanceX = [];

        if (differentiateY)
        {
            int size = rows;
            if (rows > 100)
            {
                log.Warning($"There are less aliens than X!{name}.");
                size = 0;
            }
            customDistanceY = Resized(customDistanceY, size);
            initialDistanceY = 0;
            distanceY = 0;
        }
        else customDistanceY = [];
    }

    private static float[] Resized(float[] values, int size)
    {
        if (values.Length == size) return values;
        var copy = new float[size];
        Array.Copy(values, copy, Math.Min(values.Length, size));
        return copy;
    }
}

/// <summary>The formations one wave slot (waves ending in 2 … 9) picks from.</summary>
public sealed class WaveGroup
{
    public string name = "";
    public Wave[] waves = [];
}

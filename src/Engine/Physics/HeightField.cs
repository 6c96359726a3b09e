namespace Zav.Engine.Physics;

/// <summary>
/// A terrain's heights: a grid of samples spread evenly over a width (x) and a length (z), read
/// with bilinear interpolation. Sample [i, j] lies at x = i / (columns - 1) × width, z = j / (rows - 1) × length.
/// </summary>
public sealed class HeightField
{
    readonly float[,] heights;

    public HeightField(float[,] heights, float width, float length)
    {
        if (heights.GetLength(0) < 2 || heights.GetLength(1) < 2) throw new ArgumentException("[Physics] a height field needs at least 2 x 2 samples");
        if (!(width > 0) || !(length > 0)) throw new ArgumentException("[Physics] a height field needs a positive width and length");
        this.heights = (float[,])heights.Clone();
        Width = width;
        Length = length;
        MinHeight = float.PositiveInfinity;
        MaxHeight = float.NegativeInfinity;
        foreach (var h in this.heights)
        {
            MinHeight = MathF.Min(MinHeight, h);
            MaxHeight = MathF.Max(MaxHeight, h);
        }
    }

    public float Width { get; }
    public float Length { get; }
    public float MinHeight { get; }
    public float MaxHeight { get; }
    public int Columns => heights.GetLength(0);
    public int Rows => heights.GetLength(1);
    public float CellWidth => Width / (Columns - 1);
    public float CellLength => Length / (Rows - 1);

    /// <summary>The sample at column i (along x) and row j (along z).</summary>
    public float this[int i, int j] => heights[i, j];

    public bool Covers(float x, float z) => x >= 0 && x <= Width && z >= 0 && z <= Length;

    /// <summary>The height at a local point, clamped to the field's edges.</summary>
    public float Sample(float x, float z)
    {
        var u = System.Math.Clamp(x / CellWidth, 0, Columns - 1);
        var v = System.Math.Clamp(z / CellLength, 0, Rows - 1);
        var i = System.Math.Min((int)u, Columns - 2);
        var j = System.Math.Min((int)v, Rows - 2);
        var fu = u - i;
        var fv = v - j;
        var near = heights[i, j] + (heights[i + 1, j] - heights[i, j]) * fu;
        var far = heights[i, j + 1] + (heights[i + 1, j + 1] - heights[i, j + 1]) * fu;
        return near + (far - near) * fv;
    }

    /// <summary>
    /// The highest ground over a local rectangle. The surface is bilinear per cell, so its maximum lies
    /// where the rectangle's edges and the grid lines cross: those points are sampled.
    /// </summary>
    public float MaxHeightIn(float minX, float minZ, float maxX, float maxZ)
    {
        minX = System.Math.Clamp(minX, 0, Width);
        maxX = System.Math.Clamp(maxX, 0, Width);
        minZ = System.Math.Clamp(minZ, 0, Length);
        maxZ = System.Math.Clamp(maxZ, 0, Length);
        var max = float.NegativeInfinity;
        foreach (var x in new Stops(minX, maxX, CellWidth))
            foreach (var z in new Stops(minZ, maxZ, CellLength))
                max = MathF.Max(max, Sample(x, z));
        return max;
    }

    /// <summary>
    /// The sample positions along one axis: the start, every cell line strictly inside, the end.
    /// A struct, walked by foreach without allocating (the trigger step asks this for every ship near land).
    /// </summary>
    struct Stops(float from, float to, float cell)
    {
        float line;
        int stage;

        public readonly Stops GetEnumerator() => this;

        public float Current { get; private set; }

        public bool MoveNext()
        {
            switch (stage)
            {
                case 0:
                    Current = from;
                    line = MathF.Floor(from / cell) + 1;
                    stage = 1;
                    return true;
                case 1:
                    if (line * cell < to)
                    {
                        Current = line * cell;
                        line++;
                    }
                    else
                    {
                        Current = to;
                        stage = 2;
                    }
                    return true;
                default:
                    return false;
            }
        }
    }
}

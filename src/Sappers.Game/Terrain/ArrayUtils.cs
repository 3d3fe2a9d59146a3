using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Sappers.Engine;

/// <summary>Converts between the chunks' square grids and the flat arrays of a terrain asset; [x, y] sits at x·side + y.</summary>
public static class ArrayUtils
{
    public static int[] TwoDimensionalArrayToOneDimensionalArray(int[,] twoDimArray)
    {
        var flat = Flatten(twoDimArray);
        Log.Info("Array size : " + flat.Length);
        return flat;
    }

    public static float[] TwoDimensionalArrayToOneDimensionalArray(float[,] twoDimArray) => Flatten(twoDimArray);

    /// <summary>The side is the truncated square root of the length; surplus elements are dropped.</summary>
    public static int[,] OneDimensionalArrayToTwoDimensionalArray(int[] array) => Unflatten(array);

    public static float[,] OneDimensionalArrayToTwoDimensionalArray(float[] array) => Unflatten(array);

    internal static int IX(int x, int y, int size) => x * size + y;

    /// <summary>A grid's elements in memory order, which is the flattening order: [x, y] at x·d1 + y.</summary>
    internal static Span<T> Flat<T>(T[,] grid) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, T>(ref MemoryMarshal.GetArrayDataReference(grid)), grid.Length);

    static T[] Flatten<T>(T[,] grid)
    {
        int d0 = grid.GetLength(0), d1 = grid.GetLength(1);
        var flat = new T[d0 * d1];
        for (int x = 0; x < d0; x++)
            for (int y = 0; y < d1; y++)
                flat[IX(x, y, d1)] = grid[x, y];
        return flat;
    }

    static T[,] Unflatten<T>(T[] array)
    {
        int side = (int)MathF.Sqrt(array.Length);
        var grid = new T[side, side];
        for (int x = 0; x < side; x++)
            for (int y = 0; y < side; y++)
                grid[x, y] = array[IX(x, y, side)];
        return grid;
    }
}

/*
 * Covers a solver for simultaneous linear equations and the closest-point functions for lines and
 * segments. The solver tests go from whole systems to the ownership of the returned array and the
 * choice of pivot, which they read from the solver's internal fields. The geometry tests check
 * positions expressed as multiples of a line's direction vector, and the results for parallel or
 * zero-length input.
 */
using System.Numerics;
using static QuelmEngine.MathHelper;

namespace QuelmEngine.Tests.Core.Utility;

public class SolverAndClosestPointTests
{
    /// <summary>
    /// Each matrix has one column more than rows, the last holding the right-hand sides: the first
    /// row set reads 2x + y = 5 and x + 3y = 10, giving 1 and 3. The second has zeros on its
    /// diagonal and can't be solved without choosing another pivot. Null is expected where the
    /// equations depend on each other and no single solution exists.
    /// </summary>
    public static TheoryData<float[,], float[]?> Systems => new()
    {
        { new float[,] { { 2f, 1f, 5f }, { 1f, 3f, 10f } }, new[] { 1f, 3f } },
        { new float[,] { { 0f, 1f, 2f }, { 1f, 0f, 3f } }, new[] { 3f, 2f } },
        { new float[,] { { 1f, 2f, 3f }, { 2f, 4f, 6f } }, null },
        { new float[,] { { 0f, 0f, 1f }, { 0f, 0f, 2f } }, null },
        { new float[,] { { 1f, 1f, 1f, 6f }, { 0f, 2f, 5f, -4f }, { 2f, 5f, -1f, 27f } }, new[] { 5f, 3f, -2f } },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void SolvesSquareSystems(float[,] system, float[]? expected)
    {
        float[]? solution = new SimEqSolver().Solve(system);
        if (expected is null)
        {
            Assert.Null(solution);
            return;
        }

        Assert.NotNull(solution);
        Assert.Equal(expected.Length, solution.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Close.Equal(expected[i], solution[i]);
        }
    }

    [Fact]
    public void TheSolutionArrayIsTheSolversOwnAndIsOverwritten()
    {
        var solver = new SimEqSolver(2);
        // The copy is needed because the next Solve writes into the same array; without it, first
        // would read 3 and 2.
        float[] first = (float[])solver.Solve(new float[,] { { 2f, 1f, 5f }, { 1f, 3f, 10f } })!.Clone();
        float[]? owned = solver.Solve(new float[,] { { 0f, 1f, 2f }, { 1f, 0f, 3f } });
        Close.Equal(1f, first[0]);
        Close.Equal(3f, first[1]);
        // This third Solve runs inside the assertion and changes owned from 3, 2 to 7, 8 before
        // the next line reads it.
        Assert.Same(owned, solver.Solve(new float[,] { { 1f, 0f, 7f }, { 0f, 1f, 8f } }));
        Assert.Equal(new[] { 7f, 8f }, owned);
    }

    [Fact]
    public void PivotTiesKeepTheEarlierRowThenTheEarlierColumn()
    {
        var solver = new SimEqSolver();
        // Three entries tie at magnitude 3. Row 0 wins over row 1 even though row 1 has one in an
        // earlier column, and the stored pivot keeps its sign.
        solver.Initialise(new float[,] { { 1f, -3f, 0f }, { 3f, 3f, 0f } });
        solver.FindPivot(0);
        Assert.Equal((0, 1, -3f), (solver._pr, solver._pc, solver._pv));

        solver.Initialise(new float[,] { { 1f, 1f, 0f }, { 2f, -2f, 0f } });
        solver.FindPivot(0);
        Assert.Equal((1, 0, 2f), (solver._pr, solver._pc, solver._pv));

        // The nines are right-hand sides and are not candidates, so no pivot is found and the
        // indices become -1.
        solver.Initialise(new float[,] { { 0f, 0f, 9f }, { 0f, 0f, 9f } });
        solver.FindPivot(0);
        Assert.Equal((-1, -1, 0f), (solver._pr, solver._pc, solver._pv));
    }

    [Fact]
    public void ClosestPointsOfTwoSkewLines()
    {
        // Arguments are a point and a direction for each line; the results are factors for those
        // directions. The second line starts at z = 5 and must go back 5 to meet the plane of the
        // first.
        Assert.True(ClosestPointOnLines(Vector3.Zero, Vector3.UnitX, new Vector3(0f, 1f, 5f), Vector3.UnitZ, out float a, out float b));
        Close.Equal(0f, a);
        Close.Equal(-5f, b);

        // The direction has length 2, so reaching x = 4 from x = 1 takes a factor of 1.5, not 3.
        Assert.True(ClosestPointOnLines(new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(4f, 3f, 1f), new Vector3(0f, 1f, 0f), out a, out b));
        Close.Equal(1.5f, a);
        Close.Equal(-3f, b);
    }

    [Theory]
    [InlineData(2f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void ParallelLinesOrAZeroDirectionHaveNoClosestPair(float dx, float dy, float dz)
    {
        Assert.False(ClosestPointOnLines(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Vector3(dx, dy, dz), out float a, out float b));
        Assert.Equal(0f, a);
        Assert.Equal(0f, b);
    }

    [Fact]
    public void ClosestPointOnALine()
    {
        Assert.True(ClosestPointOnLine(new Vector3(3f, 5f, 0f), Vector3.Zero, new Vector3(2f, 0f, 0f), out float coeff));
        Close.Equal(1.5f, coeff);
        // coeff still holds 1.5 from the call above, so the 0 below shows that a failed call
        // overwrites it.
        Assert.False(ClosestPointOnLine(Vector3.One, Vector3.Zero, Vector3.Zero, out coeff));
        Assert.Equal(0f, coeff);
    }

    /// <summary>
    /// The points project to x = 5, -3 and 1 on a segment from 0 to 4; the first two are held at
    /// the ends.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 4f)]
    [InlineData(-3f, 1f, 0f)]
    [InlineData(1f, 7f, 1f)]
    public void ClosestPointOnASegmentStopsAtItsEnds(float x, float y, float expectedX)
    {
        var start = new Vector3(0f, 0f, 0f);
        var end = new Vector3(4f, 0f, 0f);
        Close.Equal(new Vector3(expectedX, 0f, 0f), ClosestPointOnLineSegment(new Vector3(x, y, 0f), start, end));
        Close.Equal(new Vector2(expectedX, 0f), ClosestPointOnLineSegment2D(new Vector2(x, y), new Vector2(0f, 0f), new Vector2(4f, 0f)));
    }

    [Fact]
    public void ADegenerateSegmentGivesItsStart()
    {
        // Start and end coincide, so a projection would divide zero by zero; the exact comparison
        // rules out a NaN.
        var point = new Vector3(2f, 2f, 2f);
        Assert.Equal(point, ClosestPointOnLineSegment(Vector3.One, point, point));
        Assert.Equal(new Vector2(2f, 2f), ClosestPointOnLineSegment2D(Vector2.One, new Vector2(2f, 2f), new Vector2(2f, 2f)));
    }
}

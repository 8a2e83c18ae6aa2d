/*
 * Checks MatrixMath, which treats a Matrix4x4 as acting on column vectors although System.Numerics
 * stores it for row vectors. Element (row, col) is therefore kept in the transposed field,
 * translation is column 3, and Compose(outer, inner) applies inner first. The tests build up from
 * element access to composing, building from translation, rotation and scale, transforming points
 * and inverting. Numbered shows which storage slot was read, while Move and Turn show the order of
 * two transforms.
 */
using System.Numerics;
using Platform.Maths;

namespace Platform.Tests.Maths;

public class MatrixMathTests
{
    // Each element holds its own storage name: M23 holds 23.
    private static readonly Matrix4x4 Numbered = new(
        11f, 12f, 13f, 14f,
        21f, 22f, 23f, 24f,
        31f, 32f, 33f, 34f,
        41f, 42f, 43f, 44f);

    /// <summary>
    /// Move and Turn come straight from the System.Numerics factories, so composing them also shows
    /// that MatrixMath agrees with that storage layout.
    /// </summary>
    private static readonly Matrix4x4 Move = Matrix4x4.CreateTranslation(10f, 0f, 0f);
    private static readonly Matrix4x4 Turn = Matrix4x4.CreateFromQuaternion(Rotations.AxisAngle(Vector3.UnitY, 90f));

    [Fact]
    public void Column_vector_element_row_col_lives_in_storage_m_col_row()
    {
        for (int row = 0; row < 4; row++)
        {
            for (int col = 0; col < 4; col++)
            {
                // Row 0, column 1 expects 10 * 2 + 1 = 21, the value held in M21.
                Assert.Equal(10f * (col + 1) + (row + 1), MatrixMath.Get(Numbered, row, col));
            }
        }
    }

    [Fact]
    public void Set_writes_the_transposed_storage_slot()
    {
        Matrix4x4 m = Matrix4x4.Identity;

        MatrixMath.Set(ref m, 0, 3, 7f);
        MatrixMath.Set(ref m, 2, 1, -2f);

        // The indices swap and each grows by one, so (0, 3) lands in M41 and (2, 1) in M23.
        Assert.Equal(7f, m.M41);
        Assert.Equal(-2f, m.M23);
        Assert.Equal(7f, MatrixMath.Get(m, 0, 3));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 4)]
    public void Indices_outside_the_matrix_throw(int row, int col)
    {
        // Both indices run from 0 to 3; one row steps below the start and the other past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => MatrixMath.Get(Numbered, row, col));
    }

    [Fact]
    public void Rows_and_columns_are_read_in_the_column_vector_sense()
    {
        Matrix4x4 trs = MatrixMath.Trs(new Vector3(1f, 2f, 3f), Quaternion.Identity, Vector3.One);

        Assert.Equal(new Vector4(1f, 2f, 3f, 1f), MatrixMath.GetColumn(trs, 3));
        // The row along X ends in 1, the X part of the translation; reading storage row 1 instead
        // would end in 0.
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), MatrixMath.GetRow(trs, 0));
        // Row 2 gathers the third entry of each storage row, while column 1 below is the whole
        // second storage row.
        Assert.Equal(new Vector4(13f, 23f, 33f, 43f), MatrixMath.GetRow(Numbered, 2));
        Assert.Equal(new Vector4(21f, 22f, 23f, 24f), MatrixMath.GetColumn(Numbered, 1));
        Assert.Equal(new Vector3(1f, 2f, 3f), MatrixMath.GetTranslation(trs));
    }

    [Fact]
    public void Compose_applies_inner_first_so_the_order_matters()
    {
        Vector3 movedThenTurned = MatrixMath.MultiplyPoint3x4(MatrixMath.Compose(Turn, Move), Vector3.Zero);
        Vector3 turnedThenMoved = MatrixMath.MultiplyPoint3x4(MatrixMath.Compose(Move, Turn), Vector3.Zero);

        // The origin moves to +X and the quarter turn carries it to -Z. The other way round the
        // turn leaves the origin alone, so only the move shows.
        MathAssert.Close(new Vector3(0f, 0f, -10f), movedThenTurned);
        MathAssert.Close(new Vector3(10f, 0f, 0f), turnedThenMoved);
    }

    [Fact]
    public void Compose_is_the_textbook_column_vector_product()
    {
        // Numbered does not end in the row (0, 0, 0, 1), so the product is checked beyond affine
        // matrices.
        Matrix4x4 outer = Numbered;
        Matrix4x4 inner = MatrixMath.Trs(new Vector3(1f, -2f, 3f), Rotations.FromEuler(10f, 20f, 30f), new Vector3(2f, 1f, 0.5f));

        Matrix4x4 product = MatrixMath.Compose(outer, inner);

        for (int row = 0; row < 4; row++)
        {
            for (int col = 0; col < 4; col++)
            {
                float sum = 0f;
                for (int k = 0; k < 4; k++)
                {
                    // Each element is a row of outer times a column of inner, worked out through
                    // Get alone so that it does not depend on Compose.
                    sum += MatrixMath.Get(outer, row, k) * MatrixMath.Get(inner, k, col);
                }

                // The sums grow large, for example 11 - 42 + 93 + 41 = 103 at (0, 3), so rounding
                // needs more room than near 1.
                Assert.Equal(sum, MatrixMath.Get(product, row, col), 1e-3f);
            }
        }
    }

    public static TheoryData<Vector3, Vector3, Vector3, Vector3> TrsCases => new()
    {
        // translation, euler rotation, scale, point
        { new Vector3(1f, 2f, 3f), Vector3.Zero, Vector3.One, new Vector3(1f, 1f, 1f) },
        { Vector3.Zero, new Vector3(0f, 90f, 0f), new Vector3(2f, 1f, 1f), new Vector3(1f, 0f, 0f) },
        { new Vector3(-4f, 0f, 9f), new Vector3(30f, 45f, 60f), new Vector3(1f, 2f, 3f), new Vector3(0.5f, -1f, 2f) },
        { new Vector3(0f, 5f, 0f), new Vector3(-80f, 200f, 10f), new Vector3(0.5f, 0.5f, 4f), new Vector3(3f, 3f, -3f) },
    };

    [Theory]
    [MemberData(nameof(TrsCases))]
    public void Trs_scales_then_rotates_then_translates(Vector3 translation, Vector3 euler, Vector3 scale, Vector3 point)
    {
        Quaternion rotation = Rotations.FromEuler(euler);
        Matrix4x4 trs = MatrixMath.Trs(translation, rotation, scale);
        // The same steps without a matrix. In the second case (1, 0, 0) scales to (2, 0, 0) and a
        // yaw of 90 turns it to (0, 0, -2).
        Vector3 byHand = Vector3.Transform(point * scale, rotation) + translation;

        MathAssert.Close(byHand, MatrixMath.MultiplyPoint3x4(trs, point), 1e-4f);
        MathAssert.Close(byHand, MatrixMath.MultiplyPoint(trs, point), 1e-4f);
        // A vector is a direction and not a place, so the translation drops out while scale and
        // rotation stay.
        MathAssert.Close(Vector3.Transform(point * scale, rotation), MatrixMath.MultiplyVector(trs, point), 1e-4f);
    }

    [Fact]
    public void Multiply_point_divides_by_w_and_the_affine_form_does_not()
    {
        // w = z: the last column-vector row reads (0, 0, 1, 0).
        Matrix4x4 perspective = Matrix4x4.Identity;
        MatrixMath.Set(ref perspective, 3, 2, 1f);
        MatrixMath.Set(ref perspective, 3, 3, 0f);
        var point = new Vector3(2f, 4f, 2f);

        // The point (2, 4, 2) gets w = 2, so each component is halved.
        Assert.Equal(new Vector3(1f, 2f, 1f), MatrixMath.MultiplyPoint(perspective, point));
        Assert.Equal(point, MatrixMath.MultiplyPoint3x4(perspective, point));
        // With z = 0, w is 0 as well, and the point is expected undivided instead of infinite.
        Assert.Equal(new Vector3(2f, 4f, 0f), MatrixMath.MultiplyPoint(perspective, new Vector3(2f, 4f, 0f)));
    }

    [Fact]
    public void Inverse_undoes_the_transform()
    {
        Matrix4x4 trs = MatrixMath.Trs(new Vector3(3f, -1f, 7f), Rotations.FromEuler(15f, 100f, -40f), new Vector3(2f, 0.5f, 3f));
        Matrix4x4 inverse = MatrixMath.Inverse(trs);
        var point = new Vector3(0.3f, 8f, -2f);

        MathAssert.Close(point, MatrixMath.MultiplyPoint3x4(inverse, MatrixMath.MultiplyPoint3x4(trs, point)), 1e-4f);
        // One point that returns to its place does not settle the whole matrix, so the full
        // product is compared with identity too.
        Matrix4x4 identity = MatrixMath.Compose(inverse, trs);
        for (int row = 0; row < 4; row++)
        {
            MathAssert.Close(MatrixMath.GetRow(Matrix4x4.Identity, row), MatrixMath.GetRow(identity, row), 1e-5f);
        }
    }

    [Fact]
    public void Inverse_of_a_singular_matrix_is_the_zero_matrix()
    {
        // A Y scale of 0 flattens space onto a plane, so the determinant is 0 and no inverse
        // exists.
        Matrix4x4 flat = MatrixMath.Trs(Vector3.One, Quaternion.Identity, new Vector3(1f, 0f, 1f));

        // The result is all zeros and not an exception or NaN, so a caller can recognise the
        // failure by comparing with default.
        Assert.Equal(default(Matrix4x4), MatrixMath.Inverse(flat));
    }

    [Fact]
    public void Transpose_swaps_rows_and_columns()
    {
        Matrix4x4 transposed = MatrixMath.Transpose(Numbered);

        Assert.Equal(MatrixMath.GetRow(Numbered, 1), MatrixMath.GetColumn(transposed, 1));
        // Numbered holds 21 at (0, 1), and the transposed matrix must hold it at (1, 0).
        Assert.Equal(21f, MatrixMath.Get(Numbered, 0, 1));
        Assert.Equal(21f, MatrixMath.Get(transposed, 1, 0));
    }
}

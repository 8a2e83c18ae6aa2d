namespace QuelmEngine;

public static partial class MathHelper
{
    /// <summary>
    /// Gauss-Jordan elimination with full pivoting for square systems given as an augmented matrix (the last column
    /// is the right-hand side). Rows and columns are swapped through maps, never moved. Keeps its arrays between
    /// calls while the size stays the same.
    /// </summary>
    public sealed class SimEqSolver
    {
        private float[,] _lm = new float[0, 0];
        private int _nr;
        private int _nc;
        private int[] _rm = Array.Empty<int>();
        private int[] _cm = Array.Empty<int>();
        private int[] _cmi = Array.Empty<int>();
        internal int _pr = -1;
        internal int _pc = -1;
        internal float _pv;
        private float[] _sv = Array.Empty<float>();

        public SimEqSolver()
        {
        }

        /// <summary>numUnknowns below 0 means as many unknowns as equations.</summary>
        public SimEqSolver(int numEqs, int numUnknowns = -1)
        {
            SetSize(numEqs, numUnknowns);
        }

        public void SetSize(int numEqs, int numUnknowns = -1) =>
            SetNumRowsColumns(numEqs, (numUnknowns < 0 ? numEqs : numUnknowns) + 1);

        public void SetNumRowsColumns(int nr, int nc)
        {
            if (nr == _nr && nc == _nc)
            {
                return;
            }

            _nr = nr;
            _nc = nc;
            _lm = new float[nr, nc];
            _rm = new int[nr];
            _cm = new int[nc];
            _cmi = new int[nc];
            _sv = new float[nr];
        }

        public void Initialise(float[,] m)
        {
            SetNumRowsColumns(m.GetLength(0), m.GetLength(1));
            Array.Copy(m, _lm, m.Length);
            for (int k = 0; k < _nr; k++)
            {
                _rm[k] = k;
            }

            for (int k = 0; k < _nc; k++)
            {
                _cm[k] = k;
            }

            ClearPivot();
        }

        /// <summary>
        /// The largest entry at or after position sr among the first _nr columns; a tie keeps the earlier row, then
        /// the earlier column.
        /// </summary>
        public void FindPivot(int sr)
        {
            ClearPivot();
            for (int k = sr; k < _nr; k++)
            {
                for (int j = sr; j < _nr; j++)
                {
                    float v = At(k, j);
                    if (MathF.Abs(v) > MathF.Abs(_pv))
                    {
                        _pr = k;
                        _pc = j;
                        _pv = v;
                    }
                }
            }
        }

        /// <summary>
        /// The solution, or none when the system has no unique one. The array is the solver's own and the next call
        /// overwrites it.
        /// </summary>
        public float[]? Solve(float[,] m)
        {
            Initialise(m);
            int rhs = _nc - 1;
            for (int sr = 0; sr < _nr; sr++)
            {
                FindPivot(sr);
                if (_pv == 0f)
                {
                    return null;
                }

                if (_pr != sr)
                {
                    (_rm[sr], _rm[_pr]) = (_rm[_pr], _rm[sr]);
                }

                if (_pc != sr)
                {
                    (_cm[sr], _cm[_pc]) = (_cm[_pc], _cm[sr]);
                }

                At(sr, sr) = 1f;
                for (int j = sr + 1; j < _nc; j++)
                {
                    At(sr, j) /= _pv;
                }

                for (int k = sr + 1; k < _nr; k++)
                {
                    float b = At(k, sr);
                    if (b == 0f)
                    {
                        continue;
                    }

                    At(k, sr) = 0f;
                    for (int j = sr + 1; j < _nc; j++)
                    {
                        At(k, j) -= b * At(sr, j);
                    }
                }
            }

            // The rows above each pivot only need their right-hand side: the solution is read from that column.
            for (int i = _nr - 1; i >= 0; i--)
            {
                for (int j = 0; j < i; j++)
                {
                    float a = At(j, i);
                    if (a == 0f)
                    {
                        continue;
                    }

                    At(j, i) = 0f;
                    At(j, rhs) -= a * At(i, rhs);
                }
            }

            for (int k = 0; k < _nc; k++)
            {
                _cmi[_cm[k]] = k;
            }

            for (int u = 0; u < _nr; u++)
            {
                _sv[u] = At(_cmi[u], rhs);
            }

            return _sv;
        }

        private void ClearPivot()
        {
            _pr = -1;
            _pc = -1;
            _pv = 0f;
        }

        // The entry at row position k and column position j of the elimination order.
        private ref float At(int k, int j) => ref _lm[_rm[k], _cm[j]];
    }
}

/*
 * Stores a matrix as a list of rows, each owning its list of cells, and walks it cell by cell. The
 * iterator takes one enumerator per non-null row when it is built, so rows added later are not
 * visited. A single index, shared by its methods, marks the row being read and moves on as each
 * runs out.
 */
using System.Collections;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>A matrix of rows and cells and its iterator. Nothing fills a matrix yet, so it stays empty.</summary>
public static class MatrixUtils
{
    public class Row<T>
    {
        internal readonly List<T> cells = new();

        public T this[int index]
        {
            get => cells[index];
            set => cells[index] = value;
        }
    }

    public class Matrix<T>
    {
        internal readonly List<Row<T>?> rows = new();

        public int RowsCount => rows.Count;

        /// <summary>
        /// Measured on the first row only; nothing here forces the other rows to the same length.
        /// </summary>
        public int ColumnsCount => rows.Count == 0 || rows[0] == null ? 0 : rows[0]!.cells.Count;

        /// <summary>Cell y of row x.</summary>
        public T this[int x, int y]
        {
            get => rows[x]![y];
            set => rows[x]![y] = value;
        }
    }

    /// <summary>Walks the cells row after row.</summary>
    public sealed class MatrixIterator<T> : IEnumerator<T>
    {
        /// <summary>
        /// Held through the interface, so each list enumerator is boxed and keeps its position
        /// between calls.
        /// </summary>
        private readonly List<IEnumerator<T>> enumerators;
        private int curIndex;

        public MatrixIterator(Matrix<T> matrix)
        {
            enumerators = new List<IEnumerator<T>>(matrix.rows.Count);
            for (int i = 0; i < matrix.rows.Count; i++)
            {
                Row<T>? row = matrix.rows[i];
                if (row == null)
                {
                    Log.Error("Have null collection");
                    continue;
                }

                enumerators.Add(row.cells.GetEnumerator());
            }
        }

        public T Current => curIndex < enumerators.Count ? enumerators[curIndex].Current : default!;

        object? IEnumerator.Current => Current;

        public bool MoveNext()
        {
            // Loops rather than testing once, so empty rows are passed over until a cell or the
            // end is found.
            while (curIndex < enumerators.Count)
            {
                if (enumerators[curIndex].MoveNext())
                {
                    return true;
                }

                curIndex++;
            }

            return false;
        }

        public void Reset()
        {
            curIndex = 0;
            for (int i = 0; i < enumerators.Count; i++)
            {
                enumerators[i].Reset();
            }
        }

        public void Dispose()
        {
            for (int i = 0; i < enumerators.Count; i++)
            {
                enumerators[i].Dispose();
            }

            // With the list empty, MoveNext returns false and Current gives the default.
            enumerators.Clear();
        }
    }
}

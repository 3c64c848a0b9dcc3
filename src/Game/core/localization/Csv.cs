using System.Text;

namespace ReadWriteCsv
{
    /// <summary>One line of a table: its cells, and the raw line last read into it or written from it.</summary>
    public class CsvRow : List<string>
    {
        public string LineText { get; set; } = string.Empty;
    }

    /// <summary>
    /// Reads a table one line per record. A quoted cell ends at its first lone quote ("" stands for one quote)
    /// and whatever follows it up to the next comma is dropped; any other cell is taken exactly as written.
    /// </summary>
    public class CsvFileReader : StreamReader
    {
        private readonly StringBuilder cell = new();
        private bool atStart = true;

        public CsvFileReader(Stream stream)
            : base(stream)
        {
        }

        public CsvFileReader(Stream stream, Encoding encoding)
            : base(stream, encoding)
        {
        }

        public CsvFileReader(string fileName)
            : base(fileName)
        {
        }

        /// <summary>Fills <paramref name="row"/> with the next line's cells; false at an empty line or at the end.</summary>
        public bool ReadRow(CsvRow row)
        {
            string? line = ReadLine();
            bool first = atStart;
            atStart = false;
            if (string.IsNullOrEmpty(line))
            {
                return false;
            }

            // The stream drops a byte-order mark it recognises; one left in text handed over as a string goes here.
            if (first && line[0] == '\uFEFF')
            {
                line = line.Substring(1);
                if (line.Length == 0)
                {
                    return false;
                }
            }

            row.LineText = line;
            int count = 0;
            int pos = 0;
            while (pos < line.Length)
            {
                string value;
                if (line[pos] == '"')
                {
                    pos++;
                    cell.Clear();
                    while (pos < line.Length)
                    {
                        if (line[pos] == '"')
                        {
                            if (pos + 1 < line.Length && line[pos + 1] == '"')
                            {
                                cell.Append('"');
                                pos += 2;
                                continue;
                            }

                            pos++;
                            break;
                        }

                        cell.Append(line[pos]);
                        pos++;
                    }

                    // Anything between the closing quote and the next comma is not part of the cell.
                    while (pos < line.Length && line[pos] != ',')
                    {
                        pos++;
                    }

                    value = cell.ToString();
                }
                else
                {
                    int start = pos;
                    while (pos < line.Length && line[pos] != ',')
                    {
                        pos++;
                    }

                    value = line.Substring(start, pos - start);
                }

                if (count < row.Count)
                {
                    row[count] = value;
                }
                else
                {
                    row.Add(value);
                }

                count++;

                // Past the comma; a comma that ends the line starts no further cell.
                pos++;
            }

            if (row.Count > count)
            {
                row.RemoveRange(count, row.Count - count);
            }

            return true;
        }
    }

    /// <summary>Writes rows in the format <see cref="CsvFileReader"/> reads.</summary>
    public class CsvFileWriter : StreamWriter
    {
        private readonly StringBuilder line = new();

        public CsvFileWriter(Stream stream)
            : base(stream)
        {
        }

        public CsvFileWriter(Stream stream, Encoding encoding)
            : base(stream, encoding)
        {
        }

        public CsvFileWriter(string fileName)
            : base(fileName)
        {
        }

        public void WriteRow(CsvRow row)
        {
            line.Clear();
            for (int i = 0; i < row.Count; i++)
            {
                if (i > 0)
                {
                    line.Append(',');
                }

                string value = row[i] ?? string.Empty;
                if (value.IndexOf(',') >= 0 || value.IndexOf('"') >= 0)
                {
                    line.Append('"').Append(value.Replace("\"", "\"\"")).Append('"');
                }
                else
                {
                    line.Append(value);
                }
            }

            row.LineText = line.ToString();
            WriteLine(row.LineText);
        }
    }
}

/*
 * Runs CsvFileReader and CsvFileWriter over in-memory UTF-8 streams and pins how text splits into
 * cells and where a table ends. The theories go through ReadAll, which calls ReadRow until it
 * answers false. Two facts call ReadRow themselves to look at a reused CsvRow, and the last one
 * sends cells through the writer and back.
 */
using System.Text;
using ReadWriteCsv;

namespace Game.Tests.Localizing;

public sealed class CsvTests
{
    private static List<string[]> ReadAll(string text)
    {
        using var reader = new CsvFileReader(new MemoryStream(Encoding.UTF8.GetBytes(text)), Encoding.UTF8);
        var rows = new List<string[]>();
        var row = new CsvRow();
        while (reader.ReadRow(row))
        {
            // ReadRow refills the same CsvRow, so the cells are copied out; adding the row itself
            // would leave the list holding one object many times.
            rows.Add(row.ToArray());
        }

        return rows;
    }

    /// <summary>
    /// A quote opens a quoted cell only as the cell's first character, so in k, "x",y the space
    /// keeps the quotes as text. Text between a closing quote and the next comma is dropped, which
    /// turns "Hi"there into Hi.
    /// </summary>
    [Theory]
    [InlineData("key,Hello,", new[] { "key", "Hello" })]
    [InlineData("key,,Hola", new[] { "key", "", "Hola" })]
    [InlineData(",x", new[] { "", "x" })]
    [InlineData(",", new[] { "" })]
    [InlineData("k,\"a,b \"\"c\"\"\"", new[] { "k", "a,b \"c\"" })]
    [InlineData("k,\"Hi\"there,Bye", new[] { "k", "Hi", "Bye" })]
    [InlineData("k, \"x\",y", new[] { "k", " \"x\"", "y" })]
    [InlineData("k,a\"b\"\"c,d", new[] { "k", "a\"b\"\"c", "d" })]
    [InlineData("k,\"open ended", new[] { "k", "open ended" })]
    [InlineData("k,\"\",z", new[] { "k", "", "z" })]
    [InlineData("k,\"\"\"\",z", new[] { "k", "\"", "z" })]
    [InlineData(" k , spaced ", new[] { " k ", " spaced " })]
    public void A_line_splits_into_cells(string line, string[] cells)
    {
        List<string[]> rows = ReadAll(line);

        Assert.Single(rows);
        Assert.Equal(cells, rows[0]);
    }

    /// <summary>
    /// Two breaks in a row make a blank line: \r\r ends the table after one row, while \r\n counts
    /// as a single break.
    /// </summary>
    [Theory]
    [InlineData("a,1\nb,2\rc,3\r\nd,4", 4)]
    [InlineData("\uFEFFa,1\nb,2", 2)]
    [InlineData("a,1\n\nb,2", 1)]
    [InlineData("a,1\r\rb,2", 1)]
    [InlineData("\na,1", 0)]
    [InlineData("", 0)]
    public void Lines_end_at_any_line_break_and_the_first_blank_line_ends_the_table(string text, int rowCount)
    {
        List<string[]> rows = ReadAll(text);

        Assert.Equal(rowCount, rows.Count);
        if (rowCount > 0)
        {
            // Also proves that the leading byte order mark was dropped.
            Assert.Equal("a", rows[0][0]);
        }
    }

    [Fact]
    public void A_byte_order_mark_left_in_a_string_is_not_part_of_the_first_cell_only()
    {
        // Written without the encoder's own mark, so the reader sees the character itself.
        byte[] bytes = new UTF8Encoding(false).GetBytes("\uFEFFkey,en\n\uFEFFk,v");
        using var reader = new CsvFileReader(new MemoryStream(bytes), new UTF8Encoding(false));
        var row = new CsvRow();

        reader.ReadRow(row);
        Assert.Equal("key", row[0]);
        reader.ReadRow(row);
        Assert.Equal("\uFEFFk", row[0]);
    }

    [Fact]
    public void A_reused_row_holds_exactly_the_cells_of_the_last_line_and_its_raw_text()
    {
        // Four cells, then one, so any cell left over from the first line would show.
        using var reader = new CsvFileReader(new MemoryStream(Encoding.UTF8.GetBytes("a,b,c,d\n\"x,y\"")));
        var row = new CsvRow();

        reader.ReadRow(row);
        reader.ReadRow(row);

        Assert.Equal(new[] { "x,y" }, row);
        Assert.Equal("\"x,y\"", row.LineText);
    }

    [Fact]
    public void The_writer_quotes_what_needs_it_and_the_reader_reads_it_back()
    {
        var cells = new[] { "key", "a,b", "say \"hi\"", " plain ", "" };
        var stream = new MemoryStream();
        var written = new CsvRow();
        written.AddRange(cells);
        using (var writer = new CsvFileWriter(stream, new UTF8Encoding(false)))
        {
            writer.WriteRow(written);
        }

        Assert.Equal("key,\"a,b\",\"say \"\"hi\"\"\", plain ,", written.LineText);
        List<string[]> rows = ReadAll(Encoding.UTF8.GetString(stream.ToArray()));

        // A final empty cell is the one thing the format cannot carry: a trailing comma starts no cell.
        Assert.Equal(cells[..4], rows[0]);
    }
}

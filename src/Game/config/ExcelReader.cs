using System.Globalization;
using MiniExcelLibs;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Config;

/// <summary>
/// Reads workbooks for authoring the design tables (the running game does not use it). Row 1
/// (counting from 0) of a sheet holds the column names; data rows follow from a given row on.
/// </summary>
public static class ExcelReader
{
    private const string Title = "ExcelReader";

    /// <summary>
    /// The first sheet's rows from <paramref name="beginParseRow"/> on, each as column name → cell text,
    /// up to the last row or the first row whose first cell is empty. A missing cell reads as "".
    /// </summary>
    public static List<Dictionary<string, string>> ParseDic(string path, int beginParseRow) => ParseDic(path, null, beginParseRow);

    /// <summary>As <see cref="ParseDic(string,int)"/>, from the named sheet (the first one when null).</summary>
    public static List<Dictionary<string, string>> ParseDic(string path, string? sheetName, int beginParseRow)
    {
        var result = new List<Dictionary<string, string>>();
        var rows = ReadRows(path, sheetName);
        if (rows == null || rows.Count < 2) return result;
        var header = rows[1];
        var columns = new List<(int Column, string Name)>();
        for (int c = 0; c < header.Count; c++)
        {
            if (header[c].Length > 0) columns.Add((c, header[c]));
        }
        for (int r = Math.Max(0, beginParseRow); r < rows.Count; r++)
        {
            var row = rows[r];
            if (row.Count == 0 || row[0].Length == 0) break;
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (column, name) in columns) map[name] = column < row.Count ? row[column] : "";
            result.Add(map);
        }
        return result;
    }

    /// <summary>
    /// The first sheet's rows from <paramref name="beginParseRow"/> on, the first <paramref name="colCount"/>
    /// cells of each, up to the first row whose first cell is empty.
    /// </summary>
    public static List<List<string>> Parse(string path, int beginParseRow, int colCount)
    {
        var result = new List<List<string>>();
        var rows = ReadRows(path, null);
        if (rows == null) return result;
        for (int r = Math.Max(0, beginParseRow); r < rows.Count; r++)
        {
            var row = rows[r];
            if (row.Count == 0 || row[0].Length == 0) break;
            var cells = new List<string>(colCount);
            for (int c = 0; c < colCount; c++) cells.Add(c < row.Count ? row[c] : "");
            result.Add(cells);
        }
        return result;
    }

    /// <summary>The sheet names of a workbook, in order; empty (logged) when it cannot be read.</summary>
    public static List<string> SheetNames(string path)
    {
        if (!File.Exists(path))
        {
            LDebug.LogError(Title, "Excel文件不存在：" + path);
            return new List<string>();
        }
        try { return MiniExcel.GetSheetNames(path); }
        catch (Exception e)
        {
            LDebug.LogError(Title, $"Workbook {path} cannot be read: {e.Message}");
            return new List<string>();
        }
    }

    /// <summary>Every row of a sheet as cell texts, or null (logged) when the file is missing or unreadable.</summary>
    private static List<List<string>>? ReadRows(string path, string? sheetName)
    {
        if (!File.Exists(path))
        {
            LDebug.LogError(Title, "Excel文件不存在：" + path);
            return null;
        }
        try
        {
            var rows = new List<List<string>>();
            foreach (IDictionary<string, object?> row in MiniExcel.Query(path, useHeaderRow: false, sheetName: sheetName))
            {
                var cells = new List<string>(row.Count);
                foreach (var value in row.Values) cells.Add(CellText(value));
                while (cells.Count > 0 && cells[^1].Length == 0) cells.RemoveAt(cells.Count - 1);
                rows.Add(cells);
            }
            return rows;
        }
        catch (Exception e)
        {
            LDebug.LogError(Title, $"Workbook {path} cannot be read: {e.Message}");
            return null;
        }
    }

    private static string CellText(object? value) => value switch
    {
        null => "",
        string s => s,
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "TRUE" : "FALSE",
        DateTime t => t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}

using Baize.Engine;
namespace Baize.Game.Data;

/// <summary>The tables (unlocked by cups, bought with gold).</summary>
public sealed class LocalData_Table : LocalDataBase
{
    public const string ResourcePath = "Json/L_Table";

    /// <summary>The current game's table (made with its defaults on first use).</summary>
    public static LocalData_Table Instance => EngineContext.Current.State<LocalData_Table>();

    /// <summary>Table id to table.</summary>
    public Dictionary<int, Table> TableDict { get; private set; } = new();
    private List<Table> _tables = new();

    /// <summary>Reads the tables. A repeated id is a data error; a file that cannot be read gives no tables (logged).</summary>
    public override void Init() => Fill(ReadTable<Table>(ResourcePath));

    internal void Fill(List<Table> tables)
    {
        var dict = new Dictionary<int, Table>();
        foreach (var table in tables)
            if (table.TableID <= 0 || table.UnlockCup < 0 || table.Price < 0)
                throw DataError(ResourcePath, $"table id {table.TableID} needs {table.UnlockCup} cups and costs {table.Price}; ids start at 1, cups and prices at 0.");
            else if (!dict.TryAdd(table.TableID, table)) throw DataError(ResourcePath, $"table id {table.TableID} is used twice.");
        TableDict = dict;
        _tables = tables;
    }

    public Table? GetTable(int tableID) => TableDict.GetValueOrDefault(tableID);

    /// <summary>The last table in file order, or null without tables.</summary>
    public Table? GetLastTable() => _tables.Count > 0 ? _tables[^1] : null;

    /// <summary>The next table to unlock: the first in file order that needs more than cupCount cups, or null.</summary>
    public Table? GetTableByCupCount(int cupCount)
    {
        foreach (var table in _tables)
            if (table.UnlockCup > cupCount) return table;
        return null;
    }

    /// <summary>The tables in file order.</summary>
    public IReadOnlyList<Table> GetTableList() => _tables;
}

namespace Gearwall.Game.Towers;

/// <summary>The order the module inventory is kept in: the level's catalogue order.</summary>
public static class ModuleOrder
{
    /// <summary>Stable insertion sort by catalogue position. A module outside the catalogue (bought in the module shop
    /// or restored from an older save) goes after the catalogued ones, keeping its place among them; nothing throws.</summary>
    public static void InsertionSort(List<Module> list, IReadOnlyDictionary<Module, int> sortingOrder)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var entry = list[i];
            int key = Key(sortingOrder, entry);
            int j = i - 1;
            while (j >= 0 && Key(sortingOrder, list[j]) > key)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = entry;
        }
    }

    private static int Key(IReadOnlyDictionary<Module, int> order, Module module) => order.TryGetValue(module, out int at) ? at : int.MaxValue;
}

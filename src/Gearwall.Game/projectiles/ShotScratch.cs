using Gearwall.Engine;
using Gearwall.Game.Enemies;

namespace Gearwall.Game.Projectiles;

/// <summary>
/// The host's working lists for area searches around shots and pulses, lent out for one search and given back
/// emptied. Every copy of every shot used to grow its own lists to the crowd it met, so each new copy, and each
/// bigger crowd, allocated again; shared, the lists grow to the largest crowd once. A search inside another (a hit
/// that sets off another search) borrows a second list rather than disturbing the first.
/// </summary>
public sealed class ShotScratch
{
    private readonly Stack<List<Collider2D>> _lists = new(4);
    private readonly Stack<EnemyAi[]> _arrays = new(4);

    public static ShotScratch For(GameHost host)
    {
        var scratch = host.GetInstance<ShotScratch>();
        if (scratch is null) host.SetInstance(scratch = new ShotScratch());
        return scratch;
    }

    /// <summary>Gives the lists and arrays a search and one search inside it use room for <paramref name="enemies"/>,
    /// as many as an area can hold, so that a crowd gathering later grows nothing.</summary>
    public void Reserve(int enemies)
    {
        const int Nested = 2;
        while (_lists.Count < Nested) _lists.Push(new List<Collider2D>(16));
        while (_arrays.Count < Nested) _arrays.Push(new EnemyAi[16]);
        foreach (var list in _lists) list.EnsureCapacity(enemies);
        var arrays = _arrays.ToArray();
        _arrays.Clear();
        for (int i = arrays.Length - 1; i >= 0; i--)
        {
            var array = arrays[i];
            if (array.Length < enemies) array = new EnemyAi[enemies];
            _arrays.Push(array);
        }
    }

    public List<Collider2D> RentList() => _lists.Count > 0 ? _lists.Pop() : new List<Collider2D>(16);

    public void Return(List<Collider2D> list)
    {
        list.Clear();
        _lists.Push(list);
    }

    public EnemyAi[] RentArray() => _arrays.Count > 0 ? _arrays.Pop() : new EnemyAi[16];

    /// <summary>Takes back an array, which may have been grown meanwhile; its first <paramref name="used"/> entries are cleared.</summary>
    public void Return(EnemyAi[] array, int used)
    {
        Array.Clear(array, 0, used);
        _arrays.Push(array);
    }
}

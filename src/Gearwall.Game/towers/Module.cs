namespace Gearwall.Game;

/// <summary>A module data asset that can be mounted on a tower. Its stats and effects come with the tower work.</summary>
public class Module
{
    /// <summary>Unique name; saves refer to a module by it.</summary>
    public string name = "";

    public override string ToString() => name;
}

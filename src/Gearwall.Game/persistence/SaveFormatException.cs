namespace Gearwall.Game.Persistence;

/// <summary>A save file that is not a readable save: damaged, truncated, too large or of a foreign shape.</summary>
internal sealed class SaveFormatException(string message) : Exception(message);

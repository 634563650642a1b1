namespace Whimsy.Game.Core;

/// <summary>
/// The key of one saved value: in the installation-wide system data when <see cref="IsSystemData"/>,
/// else in the current slot's temp data inside group <see cref="GroupID"/>. Two holders with the
/// same text, flag and group share one saved value.
/// </summary>
public sealed class SQLIdHolder : IdHolder
{
    /// <summary>Whether the value lives in the system data.</summary>
    public bool IsSystemData;

    /// <summary>The temp-data group, deletable as a whole.</summary>
    public int GroupID;
}

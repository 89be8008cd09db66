/*
 * Converts Orleans membership entries to a flat record that serializes as JSON, and back, with
 * addresses kept as parsable strings and the status as its number.
 */
namespace Dicewyn.Server.Cluster;

/// <summary>A silo's membership row as it is kept in PostgreSQL (JSON); liveness is a column of its own.</summary>
internal sealed record StoredMembershipEntry(
    string Address,
    int Status,
    List<StoredSuspicion>? Suspects,
    int ProxyPort,
    string? HostName,
    string? SiloName,
    string? RoleName,
    int UpdateZone,
    int FaultZone,
    DateTime StartTime)
{
    /// <summary>
    /// Leaves IAmAliveTime out, because heartbeats write only the column and a copy in the JSON
    /// would go stale.
    /// </summary>
    public static StoredMembershipEntry From(MembershipEntry entry) => new(
        entry.SiloAddress.ToParsableString(),
        (int)entry.Status,
        entry.SuspectTimes?.Select(s => new StoredSuspicion(s.Item1.ToParsableString(), s.Item2)).ToList(),
        entry.ProxyPort,
        entry.HostName,
        entry.SiloName,
        entry.RoleName,
        entry.UpdateZone,
        entry.FaultZone,
        entry.StartTime);

    /// <summary>
    /// Liveness comes from the caller, who reads it from the column. Missing suspects become an
    /// empty list and missing host or silo names an empty string, while RoleName may stay null.
    /// </summary>
    public MembershipEntry ToEntry(DateTime iAmAlive) => new()
    {
        SiloAddress = SiloAddress.FromParsableString(Address),
        Status = (SiloStatus)Status,
        SuspectTimes = Suspects?.Select(s => Tuple.Create(SiloAddress.FromParsableString(s.Address), s.Time)).ToList() ?? [],
        ProxyPort = ProxyPort,
        HostName = HostName ?? string.Empty,
        SiloName = SiloName ?? string.Empty,
        RoleName = RoleName,
        UpdateZone = UpdateZone,
        FaultZone = FaultZone,
        StartTime = StartTime,
        IAmAliveTime = iAmAlive,
    };
}

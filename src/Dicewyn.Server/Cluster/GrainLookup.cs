namespace Dicewyn.Server.Cluster;

/// <summary>
/// Grain references by string key without Orleans' per-call lookup of the interface's attributes, which
/// cost about an eighth of the server's CPU on the matchmaking path: the grain and interface types of each
/// interface are taken once from a reference made the usual way and reused.
/// </summary>
internal static class GrainLookup
{
    public static T Grain<T>(this IGrainFactory grains, string key)
        where T : IGrainWithStringKey
    {
        if (TypesOf<T>.Known is { } types)
        {
            return (T)grains.GetGrain(GrainId.Create(types.Grain, key), types.Interface);
        }

        var reference = grains.GetGrain<T>(key);
        var made = (GrainReference)(object)reference;
        TypesOf<T>.Known = new GrainTypes(made.GrainId.Type, made.InterfaceType);
        return reference;
    }

    private sealed record GrainTypes(GrainType Grain, GrainInterfaceType Interface);

    private static class TypesOf<T>
    {
        public static GrainTypes? Known;
    }
}

using System.Reflection;
using System.Runtime.Loader;

namespace Dicewyn.Sim.Online;

/// <summary>
/// One headless client's own copy of the game's assemblies, so that several clients in one process
/// each have their own process-wide state (the game's shared state object, preferences, scenes).
/// Everything that is not the game's own comes from the default context and is shared.
/// </summary>
internal sealed class ClientLoadContext : AssemblyLoadContext
{
    private static readonly string[] OwnAssemblies =
        ["Dicewyn.Engine", "Dicewyn.Game", "Dicewyn.Net", "Dicewyn.Protocol", "Dicewyn.Sim"];

    private readonly string folder;

    public ClientLoadContext(string name, string folder)
        : base(name, isCollectible: false)
    {
        this.folder = folder;
    }

    public static bool IsOwn(string? assemblyName) =>
        assemblyName is not null && OwnAssemblies.Contains(assemblyName, StringComparer.Ordinal);

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        if (!IsOwn(assemblyName.Name))
        {
            return null;
        }
        var path = Path.Combine(folder, assemblyName.Name + ".dll");
        return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
    }
}

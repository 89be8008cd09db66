namespace Dicewyn.Engine;

/// <summary>Marks the assembly; removed once the project has content.</summary>
internal static class AssemblyMarker
{
}

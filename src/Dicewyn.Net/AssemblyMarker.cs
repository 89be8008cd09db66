namespace Dicewyn.Net;

/// <summary>Marks the assembly; removed once the project has content.</summary>
internal static class AssemblyMarker
{
}

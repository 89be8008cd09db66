namespace Dicewyn.Engine.Prefs;

/// <summary>The type a preference was stored with.</summary>
internal enum PreferenceKind
{
    Int,
    Float,
    String,
}

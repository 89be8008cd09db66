namespace Dicewyn.Protocol.Realtime;

/// <summary>The room's flags or properties changed; carries their new values.</summary>
public sealed record RoomChangedNotice(bool Open, bool Visible, Dictionary<string, PropertyValue> Properties) : RealtimeNotice;

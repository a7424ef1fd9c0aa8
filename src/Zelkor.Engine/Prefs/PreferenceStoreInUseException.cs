namespace Zelkor.Engine.Prefs;

/// <summary>The save folder is held by another running game; the host prints the message and stops.</summary>
public sealed class PreferenceStoreInUseException(string message, Exception? inner = null) : IOException(message, inner);

namespace Ostravel.Engine.Platform;

/// <summary>The preference file's place cannot hold a preference file; the message says where and what to do.</summary>
public sealed class PreferenceStoreException(string message) : IOException(message);

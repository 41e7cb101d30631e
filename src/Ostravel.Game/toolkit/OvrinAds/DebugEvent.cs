namespace Ostravel.Game.Toolkit.OvrinAds;

/// <summary>A log line of the second ad network's manager.</summary>
public delegate void DebugEvent(string msg);

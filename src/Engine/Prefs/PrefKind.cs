namespace Tinmarsh.Engine.Prefs;

/// <summary>The one type a prefs key holds.</summary>
internal enum PrefKind : byte
{
    Int,
    Float,
    String,
}

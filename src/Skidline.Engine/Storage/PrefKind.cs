namespace Skidline.Engine.Storage;

/// <summary>The three types a preference can hold.</summary>
public enum PrefKind { Int, Float, String }

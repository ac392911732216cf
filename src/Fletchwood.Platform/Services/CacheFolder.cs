namespace Fletchwood.Platform.Services;

/// <summary>The folder for files the game can lose without harm (downloaded artwork and videos).</summary>
public sealed record CacheFolder(string Path);

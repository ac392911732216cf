// Worlds keep static singletons (GameController.instance and the like) and World.Current, so
// two tests must never run a world at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The suite drives the Linux desktop build (its window, scripts and file modes).
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]

// Worlds keep static singletons (GameController.instance and the like) and World.Current, so
// two tests must never run a world at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

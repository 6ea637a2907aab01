// The game reads its state through World.Current, one pointer for the process, so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// One release build and one Wine prefix serve every test; the tests share them in one collection.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

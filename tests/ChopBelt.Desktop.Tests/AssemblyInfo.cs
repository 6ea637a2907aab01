// Window tests share one X display and raylib's global state: they must never run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

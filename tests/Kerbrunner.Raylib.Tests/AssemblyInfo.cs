// The window tests start virtual displays; one at a time keeps them from racing for a display number.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

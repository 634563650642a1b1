// The game has a few process-wide references by design (ReferenceHandler, single components);
// tests that start services set them, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

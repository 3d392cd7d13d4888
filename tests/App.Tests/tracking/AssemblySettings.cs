// The application's managers are single instances with static events, so tests that build scenes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

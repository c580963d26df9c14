// Tests run in parallel (xunit's default); SPRINGFORM_TEST_ORDER_SEED shuffles their order.
[assembly: TestCaseOrderer("Springform.Tests.Ordering.SeededOrder", "Springform.Game.Tests")]
[assembly: TestCollectionOrderer("Springform.Tests.Ordering.SeededOrder", "Springform.Game.Tests")]

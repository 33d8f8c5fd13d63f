/*
 * Checks the rules of the static EventManager: how entries appear, in what order handlers run,
 * what a throwing handler does, and how the variant with a parameter treats its type. The handlers
 * live in static state shared by the tests, so the constructor clears it; xUnit builds a new
 * instance for each test, which gives each one an empty bus.
 */
namespace Game.Tests;

public class EventBusTests
{
    public EventBusTests() => EventManager.ResetForTests();

    private sealed class Counter
    {
        public int Calls;
        public void Handle() => Calls++;
    }

    /// <summary>
    /// Both raising and unregistering create the entry of an event nobody has used, and neither
    /// throws. The handler count of 0 shows that the entry is empty.
    /// </summary>
    [Fact]
    public void Raising_without_subscribers_does_nothing_but_creates_the_entry()
    {
        Assert.False(EventManager.HasEntry(EventName.onCarActivated));
        EventManager.TriggerEvent(EventName.onCarActivated);
        Assert.True(EventManager.HasEntry(EventName.onCarActivated));
        EventManager.UnRegisterEvent(EventName.onNewCarUnlocked, () => { });
        Assert.True(EventManager.HasEntry(EventName.onNewCarUnlocked));
        Assert.Equal(0, EventManager.HandlerCount(EventName.onNewCarUnlocked));
    }

    [Fact]
    public void The_same_handler_twice_runs_twice_and_one_unregister_removes_one()
    {
        var c = new Counter();
        EventManager.RegisterEvent(EventName.onLevelStart, c.Handle);
        EventManager.RegisterEvent(EventName.onLevelStart, c.Handle);
        EventManager.TriggerEvent(EventName.onLevelStart);
        Assert.Equal(2, c.Calls);
        // a new delegate of the same target and method is equal to the registered one
        EventManager.UnRegisterEvent(EventName.onLevelStart, c.Handle);
        EventManager.TriggerEvent(EventName.onLevelStart);
        Assert.Equal(3, c.Calls);
    }

    /// <summary>
    /// A raise works on the handlers present when it began. Late is registered while onLevelStart
    /// is running, so it is missing from the first order and runs last in the second raise. The
    /// second raise registers Late once more, which again has no effect until a later raise.
    /// </summary>
    [Fact]
    public void Nested_raises_finish_before_the_next_handler_and_the_running_list_is_kept()
    {
        var order = new List<string>();
        void Late() => order.Add("late");
        EventManager.RegisterEvent(EventName.onLevelSetUpFinish, () => order.Add("setup"));
        EventManager.RegisterEvent(EventName.onLevelStart, () =>
        {
            order.Add("manager:begin");
            EventManager.TriggerEvent(EventName.onLevelSetUpFinish);
            EventManager.RegisterEvent(EventName.onLevelStart, Late);
            order.Add("manager:tasks");
        });
        EventManager.RegisterEvent(EventName.onLevelStart, () => order.Add("display"));
        EventManager.TriggerEvent(EventName.onLevelStart);
        Assert.Equal(["manager:begin", "setup", "manager:tasks", "display"], order);
        order.Clear();
        EventManager.TriggerEvent(EventName.onLevelStart);
        Assert.Equal("late", order[^1]);
    }

    [Fact]
    public void A_failing_handler_ends_the_raise_and_reaches_the_raiser()
    {
        var c = new Counter();
        EventManager.RegisterEvent(EventName.onLevelFailed, () => throw new InvalidOperationException("x"));
        EventManager.RegisterEvent(EventName.onLevelFailed, c.Handle);
        Assert.Throws<InvalidOperationException>(() => EventManager.TriggerEvent(EventName.onLevelFailed));
        Assert.Equal(0, c.Calls);
    }

    [Fact]
    public void The_parameter_variant_fixes_its_type_on_first_registration()
    {
        int ints = 0, floats = 0;
        EventManager.RegisterEventWithParam<int>(EventName.onCoinCollected, v => ints += v);
        // The int registration came first, so this float handler is not taken: raising 1.5f
        // reaches neither handler, and raising 4 brings ints to 4.
        EventManager.RegisterEventWithParam<float>(EventName.onCoinCollected, _ => floats++);
        EventManager.TriggerEventWithParam(EventName.onCoinCollected, 1.5f);
        EventManager.TriggerEventWithParam(EventName.onCoinCollected, 4);
        Assert.Equal(4, ints);
        Assert.Equal(0, floats);
        // Raising an event without any registered handler must simply return; an exception here
        // would fail the test.
        EventManager.TriggerEventWithParam(EventName.onBoosterAdded, 1);
    }
}

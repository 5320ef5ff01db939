using Engine.Input;
using Engine.Tests.Ui;
using Engine.Ui;

namespace Engine.Tests.Input;

/// <summary>Keeps the pointers holding an area down, as the hand controls do.</summary>
public sealed class HoldArea : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public HashSet<int> Held { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => Held.Add(eventData.PointerId);

    public void OnPointerUp(PointerEventData eventData) => Held.Remove(eventData.PointerId);
}

public sealed class TwoButtonMouseTests : UiTest
{
    [Fact]
    public void The_two_mouse_buttons_hold_the_two_halves_at_once_and_a_touch_is_a_finger_of_its_own()
    {
        var left = ImageBox("Left", null, -270f, 0f, 540f, 1920f).SceneObject.AddComponent<HoldArea>();
        var right = ImageBox("Right", null, 270f, 0f, 540f, 1920f).SceneObject.AddComponent<HoldArea>();
        var state = Engine.Input.Input.State;
        const int Mouse = InputState.MousePointerId;
        const int Second = InputState.RightMousePointerId;

        // Press the left half, move to the right half with the button held, press the right button there.
        Input.MouseDown(At(-300f, 0f));
        Step();
        Input.MoveMouse(At(300f, 0f));
        Step();
        Input.RightMouseDown(At(300f, 0f));
        Step();
        Assert.Equal([Mouse], left.Held);
        Assert.Equal([Second], right.Held);
        Assert.True(state.IsPointerDown(Mouse) && state.IsPointerDown(Second) && state.WasPointerPressed(Second));
        Assert.Equal(state.Pointers[0].Position, state.Pointers[1].Position);

        // A touch on the left half joins without taking either button's place.
        Input.TouchDown(1, At(-100f, 500f));
        Step();
        Assert.Equal([Mouse, 1], left.Held.Order());

        // Letting go of one button leaves the other holding its half.
        Input.MouseUp();
        Step();
        Assert.Equal([1], left.Held);
        Assert.Equal([Second], right.Held);
        Input.RightMouseUp().TouchUp(1);
        Step();
        Assert.True(state.WasPointerReleased(Second));
        Assert.Empty(left.Held);
        Assert.Empty(right.Held);
    }
}

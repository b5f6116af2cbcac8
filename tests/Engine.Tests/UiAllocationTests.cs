/*
 * Checks that the UI allocates no managed memory once warmed up, both while a pointer works over a
 * dense canvas and while a text field is edited with the on-screen stick held. Both tests call
 * Build, run some unmeasured frames, then compare the thread's allocation counter before and after
 * 600 more. Build supplies what they rely on: buttons that raise the click counter and one
 * editable field.
 */
using Engine.UI;
using TouchControls;

namespace Engine.Tests;

/// <summary>Steady UI frames allocate nothing: the pointer moving, pressing, clicking and dragging over 200 controls.</summary>
public class UiAllocationTests : UiFixture
{
    int _clicks;
    InputField _field;

    void Build()
    {
        Scene(() =>
        {
            var canvas = UiFactory.Canvas("Canvas");
            var pnl = UiFactory.Panel(canvas, "pnl");
            var grid = UiFactory.Element(pnl, "grid").Stretch(10, 10, 10, 10);
            var gl = grid.gameObject.AddComponent<GridLayoutGroup>();
            gl.cellSize = new Vector2(118, 50);
            gl.spacing = new Vector2(6, 6);
            gl.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            gl.constraintCount = 10;
            for (int i = 0; i < 200; i++)
            {
                // The remainder picks the control: 0 to 4 give buttons, 5 sliders, 6 toggles and 7
                // text fields, so 200 turns make 125 buttons and 25 of each other kind.
                switch (i % 8)
                {
                    case 5: UiFactory.Slider(grid, "s" + i, 0.5f, _ => { }); break;
                    case 6: UiFactory.Toggle(grid, "t" + i, i % 3 == 0, null, i % 2 == 0 ? ToggleLook.Switch : ToggleLook.Checkbox); break;
                    case 7:
                        // Editing text makes strings; these fields are drawn but not clicked by the sweep.
                        var f = UiFactory.InputField(grid, "f" + i, "name");
                        f.SetTextWithoutNotify("text " + i);
                        // Only the last field is interactable; 199 % 8 is 7, so the final turn
                        // does reach this case and sets _field.
                        f.interactable = i == 199;
                        if (i == 199) _field = f;
                        break;
                    default: UiFactory.Button(grid, "b" + i, "Button " + i, () => _clicks++, (ButtonStyle)(i % 6), null, i % 3 == 0 ? IconKind.Star : IconKind.None); break;
                }
            }
            var wrapped = UiFactory.Label(canvas, "wrapped", "A long label that wraps over several lines of its box.", 24);
            wrapped.resizeTextForBestFit = true;
            var faded = UiFactory.Element(canvas, "faded").Stretch();
            faded.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
            faded.transform.localScale = new Vector3(0.9f, 0.9f, 1f);
            UiFactory.Button(faded, "scaled", "Scaled", null);
            TouchControlsRig.Create();
        });
    }

    void Sweep(int i)
    {
        // Rest, press, hold, drag a little, release, rest: clicks on buttons, jumps and drags on sliders, flips of toggles.
        int spot = i / 6, phase = i % 6;
        // Six frames share a spot, and the remainders keep x from 20 to 1259 and y from 20 to 699
        // before the drag offset. For i = 9, spot is 1 and phase 3, so the pointer is held at
        // (166, 91).
        var p = new Vector2(20 + (spot * 137) % 1240, 20 + (spot * 71) % 680) + new Vector2(phase == 3 ? 9 : 0, 0);
        if (Ui.PointerOver != null && Ui.PointerOver.GetComponentInParent<InputField>() != null) p.y += 30;
        In.InjectPointer(p, phase >= 1 && phase <= 3);
        Tick();
    }

    [Fact]
    public void Frames_of_pointer_sweeps_over_200_controls_allocate_nothing()
    {
        Build();
        // Warm-up over 40 spots, so one-time allocations fall before the baseline is read.
        for (int i = 0; i < 240; i++) Sweep(i);
        Assert.True(_clicks > 0, "the sweep should click some buttons");
        Assert.Null(Ui.FocusedField);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Sweep(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Frames_with_a_field_being_edited_and_the_stick_held_allocate_nothing()
    {
        Build();
        var stick = Center(TouchInput.Find("Jump").transform.parent.parent.Find("Joystick"));
        Pointer(stick, true);
        // The button stays down from here on, so the stick is still held off-centre through the
        // measured frames.
        Pointer(stick + new Vector2(30, -20), true);
        _field.ActivateInputField();               // after the press: a press elsewhere would end editing
        Tick(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Tick(600);                                 // the caret blinks, the stick reports every frame
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(_field.isFocused);
    }
}

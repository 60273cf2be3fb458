/*
 * Checks the drag and drop pieces of a formation screen on objects built in code: heroes dragged
 * from bag places to slots or other heroes, the highlights and colliders around them, a cell grid,
 * a label that removes itself, and freely draggable items. BagPlace, SlotPlace and Free build the
 * objects, a frame runs, and input then comes either as pointer steps through the harness or as
 * single events through UICamera.Notify. Hero, Lit and DropBoxOn read the result back by child
 * name, so those names must match the builders. Dispose drops the harness after each test.
 */
using System.Numerics;
using Engine;
using Shell.Tests.LuaHost;

namespace Shell.Tests.UI;

[Collection("Engine")]
public sealed class FormationDragDropTests : IDisposable
{
    readonly UiHarness _h = new();

    public void Dispose() => _h.Dispose();

    const string HeroTag = "BackPackHero";
    const string SlotTag = "FormationGrid";

    /// <summary>A backpack place at (x, y): a panel holding the hero icon, its drop box and its (hidden) highlight.</summary>
    GameObject BagPlace(string name, float x, float y, string texture)
    {
        var place = _h.Child(null, name, x, y);
        // The tests expect this 3 back after a drag has raised the panel to 50.
        place.AddComponent<UIPanel>().depth = 3;
        var icon = _h.Widget<UITexture>(place, "Hero", 0, 0, 100, 100, 5);
        icon.texturePath = texture;
        var go = icon.GameObject;
        // The tag must equal the BackPackHeroTag given to both components below, just as a slot's
        // tag must equal their GridTag: a surface without either tag takes no drop.
        go.Tag = HeroTag;
        go.AddComponent<BoxCollider>();
        var item = go.AddComponent<UIQzDragDropItem>();
        item.BackPackHeroTag = HeroTag;
        item.GridTag = SlotTag;
        var ev = go.AddComponent<UIQzDragEvent>();
        ev.BackPackHeroTag = HeroTag;
        ev.GridTag = SlotTag;
        Siblings(place);
        return place;
    }

    /// <summary>
    /// Adds the two backgrounds that bag places and slots share: img_select_bg_1 carries the
    /// collider that DropBoxOn reads, and img_select_bg_2 starts inactive because its active state
    /// is the highlight that Lit reads.
    /// </summary>
    void Siblings(GameObject place)
    {
        _h.Widget<UISprite>(place, "img_select_bg_1", 0, 0, 120, 120, 1).GameObject.AddComponent<BoxCollider>();
        _h.Widget<UISprite>(place, "img_select_bg_2", 0, 0, 124, 124, 2).GameObject.SetActive(false);
    }

    /// <summary>
    /// A formation slot at (x, y): a tagged sprite with a collider, a hidden button_hero picture
    /// that shows the hero once one is dropped, and the shared backgrounds. It has no panel and no
    /// drag item of its own.
    /// </summary>
    GameObject SlotPlace(string name, float x, float y)
    {
        var place = _h.Child(null, name, x, y);
        var slot = _h.Widget<UISprite>(place, "slot", 0, 0, 110, 110, 3).GameObject;
        slot.Tag = SlotTag;
        slot.AddComponent<BoxCollider>();
        var ev = slot.AddComponent<UIQzDragEvent>();
        ev.BackPackHeroTag = HeroTag;
        ev.GridTag = SlotTag;
        _h.Widget<UITexture>(place, "button_hero", 0, 0, 100, 100, 6).GameObject.SetActive(false);
        Siblings(place);
        return place;
    }

    /// <summary>
    /// For bag places only; a slot shows its hero in button_hero instead.
    /// </summary>
    static GameObject Hero(GameObject place) => place.Transform.Find("Hero")!.GameObject;
    static bool Lit(GameObject place) => place.Transform.Find("img_select_bg_2")!.GameObject.ActiveSelf;
    /// <summary>
    /// Reads the collider's own Enabled flag, not whether its object is active.
    /// </summary>
    static bool DropBoxOn(GameObject place) => place.Transform.Find("img_select_bg_1")!.GameObject.GetComponent<BoxCollider>()!.Enabled;

    /// <summary>
    /// Release points in the same coordinates as the places. The first three are the centres of
    /// Slot1, Bag2 and Rock; (0, 280) lies clear of every object the test builds.
    /// </summary>
    public static TheoryData<string, float, float> Releases => new()
    {
        { "empty slot", 200, 0 },
        { "another icon", -300, -180 },
        { "untagged object", 200, -200 },
        { "nothing", 0, 280 },
    };

    /// <summary>
    /// A release counts as a move only over a slot or another hero. The untagged object and the
    /// empty space share the default case: the icon returns to its place and no callback runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Releases))]
    public void A_hero_released_over_a_surface(string over, float x, float y)
    {
        var bag1 = BagPlace("Bag1", -300, 0, "heroes/aileen.png");
        var bag2 = BagPlace("Bag2", -300, -180, "heroes/barton.png");
        var slot = SlotPlace("Slot1", 200, 0);
        var rock = _h.Widget<UISprite>(null, "Rock", 200, -200, 100, 100, 1);
        rock.GameObject.AddComponent<BoxCollider>();
        var calls = new List<string>();
        _h.Frame();
        // The callback records the names of the two places, not of the icons or the slot sprite,
        // as "from->to".
        Hero(bag1).GetComponent<UIQzDragDropItem>()!.InitHeroDragItem(0, (a, b) => calls.Add(a + "->" + b));

        // Drag takes relative steps, so the offset is the target minus Bag1's centre at (-300, 0).
        // For the slot at x = 200 that is 500, sent as four steps of 125.
        var to = new Vector2(x + 300, y);
        _h.Drag(-300, 0, to * 0.25f, to * 0.25f, to * 0.25f, to * 0.25f);

        var icon = Hero(bag1);
        var iconTex = icon.GetComponent<UITexture>()!;
        switch (over)
        {
            case "empty slot":
                // The icon does not move into the slot: it is hidden in the bag, and the slot's
                // own picture takes over its texture.
                Assert.False(icon.ActiveSelf);
                var shown = slot.Transform.Find("button_hero")!;
                Assert.True(shown.GameObject.ActiveSelf);
                Assert.Equal(new Vector3(20, 100, 0), shown.localPosition);
                Assert.Equal("heroes/aileen.png", shown.GameObject.GetComponent<UITexture>()!.texturePath);
                Assert.Equal(new[] { "Bag1->Slot1" }, calls);
                Assert.False(DropBoxOn(slot)); // the slot is taken
                Assert.True(DropBoxOn(bag1));  // the old place accepts drops again
                break;
            case "another icon":
                // Two heroes trade textures, not objects: each icon stays under its own place and
                // only its picture and local position change.
                Assert.Equal("heroes/barton.png", iconTex.texturePath);
                Assert.Equal("heroes/aileen.png", Hero(bag2).GetComponent<UITexture>()!.texturePath);
                Assert.Equal(new Vector3(20, 100, 0), icon.Transform.localPosition);
                Assert.Equal(new Vector3(20, 100, 0), Hero(bag2).Transform.localPosition);
                Assert.True(_h.Log.Contains(" ===== Bag1  Bag2", LogLevel.Warning));
                Assert.Equal(new[] { "Bag1->Bag2" }, calls);
                break;
            default:
                Assert.True(icon.ActiveSelf);
                Assert.Equal(Vector3.Zero, icon.Transform.localPosition);
                Assert.Equal("heroes/aileen.png", iconTex.texturePath);
                Assert.Empty(calls);
                break;
        }
        // These hold for all four releases: whatever the drag did to parent, collider, depth and
        // highlight must be undone by its end.
        Assert.Same(bag1.Transform, icon.Transform.Parent);
        Assert.True(icon.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(3, bag1.GetComponent<UIPanel>()!.depth); // back from 50
        Assert.False(Lit(bag1));
        // The two surfaces without a tag are left out here because nothing is asserted about their
        // log.
        if (over is "empty slot" or "another icon") Assert.True(_h.Log.Contains("OnDragOver : ", LogLevel.Warning));
    }

    /// <summary>
    /// InitHeroDragItem is not called here, so the item has no callback. The missing callback costs
    /// a warning only; the slot's picture must still appear.
    /// </summary>
    [Fact]
    public void A_move_without_a_callback_warns_and_still_changes_the_screen()
    {
        var bag1 = BagPlace("Bag1", -300, 0, "heroes/aileen.png");
        var slot = SlotPlace("Slot1", 200, 0);
        _h.Frame();
        _h.Drag(-300, 0, new Vector2(250, 0), new Vector2(250, 0));
        Assert.True(_h.Log.Contains("m_callBack is null", LogLevel.Warning));
        Assert.True(slot.Transform.Find("button_hero")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Sends each event by hand instead of moving a pointer, so the state between two events can be
    /// checked. The order matters: the drag's start keeps the panel's depth of 3 in panelDepth, and
    /// its end brings that value back.
    /// </summary>
    [Fact]
    public void Highlights_depth_and_colliders_follow_the_press_the_drag_and_its_end()
    {
        var bag1 = BagPlace("Bag1", -300, 0, "heroes/aileen.png");
        var slot = SlotPlace("Slot1", 200, 0);
        _h.Frame();
        var panel = bag1.GetComponent<UIPanel>()!;
        var icon = Hero(bag1);
        var ev = icon.GetComponent<UIQzDragEvent>()!;

        // Press: the place lights up.
        UICamera.Notify(icon, "OnPress", true);
        Assert.True(Lit(bag1));
        Assert.Same(bag1.Transform, ev.m_lastParent);
        // Drag start: the place's panel goes to 50 and the light goes out.
        UICamera.Notify(icon, "OnDragStart", null);
        Assert.Equal(50, panel.depth);
        Assert.Equal(3, ev.panelDepth);
        Assert.False(Lit(bag1));
        // Over and out of a slot: the slot lights up, then goes out.
        var slotObj = slot.Transform.Find("slot")!.GameObject;
        UICamera.Notify(slotObj, "OnDragOver", icon);
        Assert.True(Lit(slot));
        UICamera.Notify(slotObj, "OnDragOut", icon);
        Assert.False(Lit(slot));
        // An object that is not a hero does not count.
        UICamera.Notify(slotObj, "OnDragOver", slot);
        Assert.False(Lit(slot));
        // Drop and end: the slot's drop box goes off, the old place's on, the panel depth comes back.
        UICamera.Notify(slotObj, "OnDrop", icon);
        Assert.False(DropBoxOn(slot));
        UICamera.Notify(icon, "OnDragEnd", null);
        Assert.Equal(3, panel.depth);
        Assert.Equal(Vector3.Zero, bag1.Transform.Find("img_select_bg_2")!.localPosition);

        ev.OnActiveBgBoxCollider(false);
        Assert.False(DropBoxOn(bag1));
        // After the same call on the slot's handler the slot sprite's own collider is off, whereas
        // the check on the bag looked at the background's collider.
        slotObj.GetComponent<UIQzDragEvent>()!.OnActiveBgBoxCollider(false);
        Assert.False(slotObj.GetComponent<BoxCollider>()!.Enabled);
    }

    /// <summary>
    /// The expected positions follow from cells of 200 × 200 and the fifth child's index 4. Two per
    /// line, Horizontal: column 4 % 2 = 0 and row 4 / 2 = 2, so (0, -400). Vertical swaps the axes,
    /// giving (400, 0). With 0 per line there is no wrapping, so the child lies four cells along:
    /// 800 or -800.
    /// </summary>
    [Theory]
    [InlineData(2, UIQzGrid.Arrangement.Horizontal, 0f, -400f)]
    [InlineData(0, UIQzGrid.Arrangement.Horizontal, 800f, 0f)]
    [InlineData(2, UIQzGrid.Arrangement.Vertical, 400f, 0f)]
    [InlineData(0, UIQzGrid.Arrangement.Vertical, 0f, -800f)]
    public void The_grid_puts_its_fifth_child_in_its_cell(int perLine, UIQzGrid.Arrangement arrangement, float x, float y)
    {
        var grid = _h.Child(null, "Grid").AddComponent<UIQzGrid>();
        grid.maxPerLine = perLine;
        grid.arrangement = arrangement;
        for (int i = 0; i < 6; i++) _h.Child(grid.GameObject, "C" + i);
        grid.Transform.GetChild(2).GameObject.SetActive(false); // left out: the fifth is child 5
        grid.Reposition();
        Assert.Equal(5, grid.GetChildList().Count);
        Assert.Equal(new Vector3(x, y, 0), grid.Transform.GetChild(5).localPosition);
    }

    [Fact]
    public void A_finished_label_hides_at_once_and_goes_two_seconds_later()
    {
        var label = _h.Widget<UILabel>(null, "Toast", 0, 0, 200, 40).GameObject.AddComponent<UIQzLabelEvent>();
        label.Onfinish();
        Assert.False(label.GameObject.ActiveSelf);
        Assert.True(_h.Log.Contains("Onfinish !!!"));
        // Brackets the delay: the object must still exist after 110 frames and be gone after 125,
        // so the exact frame may vary a little.
        _h.Frames(110);
        Assert.False(label.GameObject.IsDestroyed);
        _h.Frames(15);
        Assert.True(label.GameObject.IsDestroyed);
    }

    /// <summary>
    /// A 60 × 60 item at (x, 0) without a parent. Its restriction and clone flag are set before its
    /// first frame runs, and the caller can start a drag right after the return.
    /// </summary>
    MyUI_DragDropItem Free(float x, UIDragDropItem.Restriction restriction, bool clone = false)
    {
        var w = _h.Widget<UISprite>(null, "Token", x, 0, 60, 60, 4);
        w.GameObject.AddComponent<BoxCollider>();
        var item = w.GameObject.AddComponent<MyUI_DragDropItem>();
        item.restriction = restriction;
        item.cloneOnDrag = clone;
        _h.Frame();
        return item;
    }

    /// <summary>
    /// Only x is checked, so the Vertical row proves that x stays put, not that y moves. The filter
    /// drops a step whole: under Horizontal, (5, 2) leaves x at 0, while (5, 1) takes it to 5.
    /// </summary>
    [Theory]
    [InlineData(400f, UIDragDropItem.Restriction.None, 30f, 0f, 400f)]    // at the limit: no further out
    [InlineData(400f, UIDragDropItem.Restriction.None, -30f, 0f, 370f)]   // back in: moves
    [InlineData(0f, UIDragDropItem.Restriction.Horizontal, 5f, 2f, 0f)]   // across the axis: the whole step is dropped
    [InlineData(0f, UIDragDropItem.Restriction.Horizontal, 5f, 1f, 5f)]
    [InlineData(0f, UIDragDropItem.Restriction.Vertical, 2f, 5f, 0f)]
    public void A_free_item_is_clamped_and_filtered_step_by_step(float start, UIDragDropItem.Restriction restriction, float dx, float dy, float endX)
    {
        var item = Free(start, restriction);
        // The first two steps cancel out, 30 up and 30 down, so the end position shows the effect
        // of the last step alone.
        _h.Drag(start, 0, new Vector2(0, 30), new Vector2(0, -30), new Vector2(dx, dy)); // the first steps start the drag
        Assert.Equal(endX, item.Transform.localPosition.X, 2);
        // draggedItems is static, shared by all items, so an entry left behind would also reach
        // the tests that follow.
        Assert.Empty(MyUI_DragDropItem.draggedItems);
        Assert.True(_h.Log.Contains("x:" + dx + "y:"));
    }

    [Fact]
    public void Under_press_and_hold_the_item_starts_after_the_delay_and_never_follows_the_pointer()
    {
        var item = Free(0f, UIDragDropItem.Restriction.PressAndHold);
        item.pressAndHoldDelay = 0.5f;
        _h.MoveTo(0, 0);
        _h.Frame();
        _h.Down();
        _h.Frame();
        // The press alone starts nothing; the item joins the list only once the delay has passed.
        Assert.Empty(MyUI_DragDropItem.draggedItems);
        _h.Frames(40); // past the hold delay
        Assert.Single(MyUI_DragDropItem.draggedItems);
        _h.MoveTo(80, 0);
        _h.Frames(3);
        // The pointer is now 80 units away and the item is still listed as dragged, yet its
        // position must not change.
        Assert.Equal(0f, item.Transform.localPosition.X);
        _h.Up();
        _h.Frame();
        Assert.Empty(MyUI_DragDropItem.draggedItems);
        Assert.Equal(0f, item.Transform.localPosition.X);
    }

    [Fact]
    public void A_copy_is_dragged_and_destroyed_on_release_leaving_the_original()
    {
        var item = Free(0f, UIDragDropItem.Restriction.None, clone: true);
        _h.MoveTo(0, 0);
        _h.Frame();
        _h.Down();
        _h.Frame();
        // Five steps of 20 take the pointer 100 units to the right. The copy only has to pass 40,
        // which leaves room for movement used up before the drag begins.
        for (int i = 1; i <= 5; i++)
        {
            _h.MoveTo(i * 20, 0);
            _h.Frame();
        }
        // Single also proves that the original is not listed next to its copy.
        var copy = Assert.Single(MyUI_DragDropItem.draggedItems);
        Assert.NotSame(item, copy);
        Assert.True(copy.Transform.localPosition.X > 40f);
        Assert.Equal(0f, item.Transform.localPosition.X);
        _h.Up();
        _h.Frame();
        Assert.Empty(MyUI_DragDropItem.draggedItems);
        Assert.True(copy.GameObject.IsDestroyed);
        Assert.False(item.GameObject.IsDestroyed);
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tempo.Engine;

/// <summary>
/// The user interface of a world. At the input stage of every frame it lays out every canvas for
/// the screen size and routes the primary pointer:
/// <list type="bullet">
/// <item>going down: pressed goes to the topmost element under the pointer (or the nearest object
/// above it with a component that takes presses);</item>
/// <item>held and moving: drag goes to the object that took the press;</item>
/// <item>going up: released goes to that object wherever the pointer is, then click goes to the
/// click-taking object the press was on if the pointer is still over it.</item>
/// </list>
/// Elements are drawn, and hit, in this order: camera canvases before overlay canvases (among camera
/// canvases, by camera depth, then the nearer plane on top), then by <see cref="Canvas.sortingOrder"/>,
/// then hierarchy order (a later sibling or a child is on top). A camera canvas is hit through its
/// camera: the screen point is taken onto the canvas's plane.
/// </summary>
public sealed class UiSystem : IWorldSystem
{
    public FrameStage stage => FrameStage.Input;

    /// <summary>One element to draw, with what its ancestors do to it.</summary>
    public readonly struct Item
    {
        public readonly Graphic graphic;
        public readonly Canvas canvas;
        /// <summary>Screen rectangle the element is clipped to by enclosing masks, or null.</summary>
        public readonly Rect? clip;
        /// <summary>False when the element is not drawn (a mask that hides its own graphic).</summary>
        public readonly bool visible;
        /// <summary>False when an enclosing canvas group lets pointer events through.</summary>
        public readonly bool blocks;
        /// <summary>The innermost mask the element is inside, or null; its <see cref="Mask.parentMask"/> leads outwards.</summary>
        public readonly Mask mask;

        public Item(Graphic graphic, Canvas canvas, Rect? clip, bool visible, bool blocks, Mask mask)
        { this.graphic = graphic; this.canvas = canvas; this.clip = clip; this.visible = visible; this.blocks = blocks; this.mask = mask; }
    }

    readonly World world;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> roots = new();
    readonly List<Item> items = new();
    readonly List<Graphic> hitScratch = new();
    readonly List<Component> sendScratch = new();
    bool sending;
    int registrations;

    /// <summary>The text entry that has the keyboard, if any.</summary>
    public InputField focusedField;

    SceneObject pressObject, clickObject, dragObject, selected;

    /// <summary>The control (the object of a selectable: a button, a slider...) the pointer last went
    /// down on; a press on anything else clears it.</summary>
    public SceneObject selectedObject => selected.IsAlive() ? selected : null;
    Selectable hovered;
    PointerEvent pressEvent;

    UiSystem(World world) { this.world = world; }

    public static UiSystem Of(World world) => world.GetOrAddSystem(w => new UiSystem(w));

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationIndex = registrations++;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>Every canvas of the world, in the order they came.</summary>
    internal IReadOnlyList<Canvas> registeredCanvases => canvases;

    /// <summary>Every element in drawing order, as of the last <see cref="Refresh()"/>.</summary>
    public IReadOnlyList<Item> drawList => items;

    public Vector2 screenSize => world.input.screenSize;

    public void Run(float dt)
    {
        Refresh();
        Route();
    }

    // ------------------------------------------------------------------ layout

    public void Refresh() => Refresh(screenSize);

    /// <summary>Lays every canvas out for the screen and rebuilds the drawing list.</summary>
    public void Refresh(Vector2 screen)
    {
        roots.Clear();
        foreach (var c in canvases)
            if (c.isActiveAndEnabled && c.rect != null && c.sceneObject.node.parent?.sceneObject.GetInParents<Canvas>() == null && CameraShows(c))
                roots.Add(c);
        roots.Sort(DrawingOrder);
        items.Clear();
        foreach (var c in roots)
        {
            c.FitTo(screen);
            Walk(c.sceneObject, c, null, null, 1f, true, true, c.rect.parentSize);
        }
    }

    /// <summary>
    /// Bottom first: camera canvases (by their camera's depth, as cameras draw; then the farther plane
    /// first, so the nearer is on top), then overlays; then sorting order, then the order they came in.
    /// A camera canvas without a camera goes under the others of its kind.
    /// </summary>
    static int DrawingOrder(Canvas a, Canvas b)
    {
        int k = (a.renderMode == CanvasMode.ScreenOverlay ? 1 : 0).CompareTo(b.renderMode == CanvasMode.ScreenOverlay ? 1 : 0);
        if (k == 0 && a.renderMode == CanvasMode.ScreenCamera)
        {
            Camera ca = a.layoutCamera, cb = b.layoutCamera;
            k = (ca != null).CompareTo(cb != null);
            if (k == 0 && ca != null)
            {
                // Cameras with a render texture draw before those of the window.
                k = (ca.targetTexture == null).CompareTo(cb.targetTexture == null);
                if (k == 0) k = ca.depth.CompareTo(cb.depth);
                if (k == 0) k = b.EffectivePlaneDistance(cb).CompareTo(a.EffectivePlaneDistance(ca));
            }
        }
        if (k == 0) k = a.sortingOrder.CompareTo(b.sortingOrder);
        return k != 0 ? k : a.registrationIndex.CompareTo(b.registrationIndex);
    }

    /// <summary>A camera canvas shows while its camera does; without a camera (none set, or destroyed) it shows like an overlay.</summary>
    static bool CameraShows(Canvas c) =>
        c.renderMode != CanvasMode.ScreenCamera || !c.worldCamera.IsAlive() || c.worldCamera.isActiveAndEnabled;

    // Each node's size is worked out once, here, and handed to its children: asking a node for its
    // parent's size walks up to the canvas, which made the layout quadratic in the depth.
    void Walk(SceneObject o, Canvas canvas, Rect? clip, Mask mask, float alpha, bool interactable, bool blocks, Vector2 parentSize)
    {
        var rect = o.rect;
        if (rect != null) rect.layoutCanvas = canvas;
        Rect? childClip = clip;
        Mask childMask = mask;
        bool showOwn = true;
        StackLayout stack = null;
        ref var comps = ref o._components;
        // Components are told apart by the role their constructor gave them, not by type tests: the
        // layout looks at every component of every element every frame, and ahead-of-time compiled
        // code makes each type test a call.
        bool second = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            var role = comp.uiRole;
            if (role == UiRole.None) continue;
            if (role == UiRole.StackLayout) { stack ??= Unsafe.As<StackLayout>(comp); continue; }
            if (!comp.isActiveAndEnabled) continue;
            if (role == UiRole.CanvasGroup)
            {
                var g = Unsafe.As<CanvasGroup>(comp);
                alpha *= Math.Clamp(g.alpha, 0f, 1f);
                interactable &= g.interactable;
                blocks &= g.blocksRaycasts;
            }
            else if (role == UiRole.Mask && rect != null)
            {
                var m = Unsafe.As<Mask>(comp);
                childClip = Intersect(clip, rect.screenRect);
                showOwn = m.showMaskGraphic;
                m.parentMask = mask;
                m.depth = (mask?.depth ?? 0) + 1;
                childMask = m;
            }
            else if (role is UiRole.Graphic or UiRole.Selectable) second = true;
        }
        for (int i = 0; second && i < comps.Count; i++)
        {
            var comp = comps[i];
            var role = comp.uiRole;
            if (role is not (UiRole.Graphic or UiRole.Selectable) || !comp.isActiveAndEnabled) continue;
            if (role == UiRole.Graphic)
            {
                var gr = Unsafe.As<Graphic>(comp);
                gr.groupAlpha = alpha;
                items.Add(new Item(gr, canvas, clip, showOwn, blocks, mask));
            }
            else
            {
                var s = Unsafe.As<Selectable>(comp);
                s.groupsAllow = interactable;
                s.ApplyTint();
            }
        }
        if (rect != null && stack != null && stack.isActiveAndEnabled) stack.Arrange(rect);
        var size = rect != null ? rect.RectIn(parentSize).size : Vector2.Zero;
        var pivot = rect != null ? rect.pivot : Vector2.Zero;
        ref var kids = ref o.node._children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i].sceneObject;
            if (k._destroyed || !k.activeSelf) continue;
            if (k.node is RectNode r) Place(r, size, pivot);
            Walk(k, canvas, childClip, childMask, alpha, interactable, blocks, size);
        }
    }

    /// <summary>
    /// Puts a rect node where its anchors, pivot and size say. Code or animation that moved the node's
    /// local position since the last layout moved its anchored position by as much.
    /// </summary>
    static void Place(RectNode r, Vector2 parentSize, Vector2 parentPivot)
    {
        var lp = r.localPosition;
        if (r.laidOut)
        {
            var moved = new Vector2(lp.X, lp.Y) - r.laidOutPosition;
            if (moved != Vector2.Zero) r.anchoredPosition += moved;
        }
        var target = r.PivotInParent(parentSize, parentPivot);
        if (lp.X != target.X || lp.Y != target.Y) r.localPosition = new Vector3(target, lp.Z);
        r.laidOutPosition = target;
        r.laidOut = true;
    }

    static Rect? Intersect(Rect? a, Rect b)
    {
        if (a is not Rect r) return b;
        float x0 = MathF.Max(r.xMin, b.xMin), y0 = MathF.Max(r.yMin, b.yMin);
        float x1 = MathF.Min(r.xMax, b.xMax), y1 = MathF.Min(r.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    // ------------------------------------------------------------------ hit testing

    /// <summary>Every element under a screen point that takes pointer events, topmost first.</summary>
    public List<Graphic> HitTest(Vector2 screen)
    {
        var list = new List<Graphic>();
        HitTest(screen, list);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> with every element under the point, topmost first;
    /// only those of <paramref name="canvas"/> when one is given.</summary>
    public void HitTest(Vector2 screen, List<Graphic> results, Canvas canvas = null)
    {
        Refresh();
        HitTestLaidOut(screen, results, canvas);
    }

    void HitTestLaidOut(Vector2 screen, List<Graphic> results, Canvas canvas)
    {
        results.Clear();
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (canvas != null && it.canvas != canvas) continue;
            // A canvas in front of a camera that films into a texture is not on the window.
            if (!it.canvas.onWindow) continue;
            if (!it.blocks || !it.graphic.raycastTarget) continue;
            if (it.clip is Rect c && !c.Contains(screen)) continue;
            if (!it.graphic.Contains(screen) || !InsideMasks(it.mask, screen)) continue;
            results.Add(it.graphic);
        }
    }

    /// <summary>Inside every enclosing mask's own rectangle (turned masks too, which the clip rectangle only bounds).</summary>
    static bool InsideMasks(Mask m, Vector2 screen)
    {
        for (; m != null; m = m.parentMask)
            if (m.rect != null && !m.rect.ContainsScreenPoint(screen)) return false;
        return true;
    }

    public Graphic TopmostAt(Vector2 screen)
    {
        HitTest(screen, hitScratch);
        return hitScratch.Count > 0 ? hitScratch[0] : null;
    }

    // Routing runs right after the frame's layout, and handlers may change the interface, so only
    // the hover test (before any handler runs) skips laying out again.
    Graphic TopmostLaidOut(Vector2 screen)
    {
        HitTestLaidOut(screen, hitScratch, null);
        return hitScratch.Count > 0 ? hitScratch[0] : null;
    }

    /// <summary>Whether any element that takes pointer events lies under the pointer.</summary>
    public bool IsPointerOverAny() => TopmostAt(world.input.pointerPosition) != null;

    // ------------------------------------------------------------------ routing

    void Route()
    {
        var input = world.input;
        var p = input.pointerPosition;
        Hover(TopmostLaidOut(p));
        if (input.primary.down)
        {
            var top = TopmostAt(p);
            pressEvent = new PointerEvent(p) { hit = top };
            pressObject = FindTaker<IPointerPressedHandler>(top);
            clickObject = FindTaker<IPointerClickHandler>(top);
            selected = FindTaker<Selectable>(top);
            dragObject = pressObject != null && Has<IPointerDragHandler>(pressObject) ? pressObject : FindTaker<IPointerDragHandler>(top);
            if (focusedField.IsAlive() && (top == null || !top.sceneObject.node.IsChildOf(focusedField.node))) focusedField.DeactivateField();
            pressEvent.pressedObject = pressObject;
            Send<IPointerPressedHandler>(pressObject, pressEvent, static (h, e) => h.OnPointerPressed(e));
        }
        else if (input.primary.held && pressEvent != null && input.pointerDelta != Vector2.Zero)
        {
            pressEvent.delta = input.pointerDelta;
            pressEvent.position = p;
            Send<IPointerDragHandler>(dragObject, pressEvent, static (h, e) => h.OnPointerDrag(e));
        }

        if (input.primary.up && pressEvent != null)
        {
            var e = pressEvent;
            e.position = p;
            e.delta = input.pointerDelta;
            var top = TopmostAt(p);
            e.hit = top;
            Send<IPointerReleasedHandler>(pressObject, e, static (h, e) => h.OnPointerReleased(e));
            if (clickObject != null && FindTaker<IPointerClickHandler>(top) == clickObject)
                Send<IPointerClickHandler>(clickObject, e, static (h, e) => h.OnPointerClick(e));
            pressEvent = null; pressObject = clickObject = dragObject = null;
        }
    }

    void Hover(Graphic top)
    {
        Selectable now = null;
        var o = FindTaker<Selectable>(top);
        if (o != null) foreach (var c in o._components) if (c is Selectable s && c.isActiveAndEnabled) { now = s; break; }
        if (now == hovered) return;
        if (hovered.IsAlive()) { hovered.hovered = false; hovered.ApplyTint(); }
        hovered = now;
        if (now != null) { now.hovered = true; now.ApplyTint(); }
    }

    /// <summary>The element's object, or the nearest above it, with a live component of type <typeparamref name="T"/>.</summary>
    static SceneObject FindTaker<T>(Graphic hit) where T : class
    {
        if (hit == null) return null;
        for (var n = hit.sceneObject.node; n != null; n = n.parent)
            if (Has<T>(n.sceneObject)) return n.sceneObject;
        return null;
    }

    static bool Has<T>(SceneObject o) where T : class
    {
        foreach (var c in o._components) if (c is T && c.isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>
    /// Calls every live component of <paramref name="o"/> that takes <typeparamref name="T"/>, among
    /// those it had when the event came (handlers may add or remove components). The calls are static
    /// lambdas and the snapshot reuses one list, so routing allocates nothing frame to frame.
    /// </summary>
    void Send<T>(SceneObject o, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        if (!o.IsAlive()) return;
        // A handler that runs a frame of its own would send while this send goes on: it gets its own list.
        bool outer = !sending;
        var list = outer ? sendScratch : new List<Component>();
        sending = true;
        o._components.AppendTo(list);
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c is not T h || !c.isActiveAndEnabled) continue;
                try { call(h, e); }
                catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name} pointer event on '{o.name}'"); }
            }
        }
        finally
        {
            list.Clear();
            if (outer) sending = false;
        }
    }
}

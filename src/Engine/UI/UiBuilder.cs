using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vesk.Engine.UI;

/// <summary>
/// Walks a canvas's tree once: lays out every active element (cached, see RectTransform), fills the hit
/// list and, when asked, the draw list (hierarchy order). No allocation once the lists have grown.
/// </summary>
internal static class UiBuilder
{
    private readonly struct Inherited(float alpha, bool blocks, Matrix3x2 feedback, bool hasFeedback, Graphic? tintTarget, Vector4 tint)
    {
        public readonly float Alpha = alpha;
        public readonly bool Blocks = blocks;
        public readonly Matrix3x2 Feedback = feedback;
        public readonly bool HasFeedback = hasFeedback;
        public readonly Graphic? TintTarget = tintTarget;
        public readonly Vector4 Tint = tint;
    }

    /// <param name="drawList">
    /// False leaves the draw list empty (marked out of date): with nothing drawing the frame only layout and
    /// hit testing matter, and the list is filled when someone asks for it.
    /// </param>
    public static void Build(Canvas canvas, bool drawList = true)
    {
        canvas.Items.Clear();
        canvas.Hits.Clear();
        canvas.ItemsCurrent = drawList;
        if (!canvas.IsShown || canvas.IsNested) return;
        var root = canvas.RectTransform;
        root.RefreshInPass(null);
        Visit(canvas, root, new Inherited(1f, true, Matrix3x2.Identity, false, null, Vector4.One), drawList);
    }

    private static void Visit(Canvas canvas, RectTransform rect, Inherited inherited, bool drawList)
    {
        var obj = rect.Owner;
        float alpha = inherited.Alpha;
        bool blocks = inherited.Blocks;
        var feedback = inherited.Feedback;
        bool hasFeedback = inherited.HasFeedback;
        var tintTarget = inherited.TintTarget;
        var tint = inherited.Tint;

        // The components' UI tags instead of type tests: this walk runs over every shown element each frame,
        // and the casts were most of its cost.
        var comps = obj.ComponentList;
        bool hasGraphic = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            switch (comp.UiPart)
            {
                case UiPart.Graphic:
                    hasGraphic = true;
                    break;
                case UiPart.Group:
                {
                    var group = Unsafe.As<CanvasGroup>(comp);
                    if (!group.Enabled) continue;
                    alpha *= group.Alpha;
                    blocks &= group.BlocksRaycasts;
                    break;
                }
                case UiPart.Selectable:
                {
                    var selectable = Unsafe.As<Selectable>(comp);
                    if (!selectable.Enabled) continue;
                    if (selectable.VisualScale != 1f)
                    {
                        var center = rect.RectInPass.Center;
                        var c = Vector2.Transform(new Vector2(center.X, center.Y), rect.LocalToScreenInPass);
                        var f = Matrix3x2.CreateScale(selectable.VisualScale, c);
                        feedback = hasFeedback ? feedback * f : f;
                        hasFeedback = true;
                    }
                    var target = selectable.ResolvedTarget;
                    if (target != null)
                    {
                        tintTarget = target;
                        tint = selectable.CurrentTint;
                    }
                    break;
                }
            }
        }

        for (int i = 0; hasGraphic && i < comps.Count; i++)
        {
            if (comps[i].UiPart != UiPart.Graphic) continue;
            var g = Unsafe.As<Graphic>(comps[i]);
            if (!g.Enabled) continue;
            if (g.RaycastTarget && blocks) canvas.Hits.Add(new HitEntry(g, rect));
            if (!drawList) continue;
            var color = g.Color;
            if (ReferenceEquals(g, tintTarget)) color *= tint;
            color.W *= alpha;
            if (color.W <= 0.001f) continue;
            var text = g as Text;
            text?.Layout();
            var toScreen = rect.RectToScreen;
            if (hasFeedback) toScreen *= feedback;
            canvas.Items.Add(new UiDrawItem
            {
                Kind = g.DrawKind,
                Graphic = g,
                RectToScreen = toScreen,
                Size = rect.RectInPass.Size,
                Color = color,
                OutlineColor = OutlineOf(g, alpha),
                ShadowColor = text == null ? default : text.ShadowColor with { W = text.ShadowColor.W * alpha * g.Color.W },
                Scale = new Vector2(new Vector2(toScreen.M11, toScreen.M12).Length(), new Vector2(toScreen.M21, toScreen.M22).Length()),
                Rotation = MathF.Atan2(toScreen.M12, toScreen.M11) * (180f / MathF.PI),
            });
        }

        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (!child.ActiveInHierarchy || child.IsDestroyed) continue;
            var childRect = RectOf(child);
            if (childRect == null) continue; // not a UI element: nothing under it is drawn by the canvas
            childRect.RefreshInPass(rect);
            Visit(canvas, childRect, new Inherited(alpha, blocks, feedback, hasFeedback, tintTarget, tint), drawList);
        }
    }

    private static RectTransform? RectOf(SceneObject obj)
    {
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].UiPart == UiPart.Rect) return Unsafe.As<RectTransform>(comps[i]);
        return null;
    }

    private static Vector4 OutlineOf(Graphic g, float alpha)
    {
        var c = g switch
        {
            Text t => t.OutlineColor,
            Image i => i.BorderColor,
            _ => default,
        };
        c.W *= alpha * g.Color.W;
        return c;
    }

    /// <summary>No enabled canvas group at or above this object has interaction switched off.</summary>
    public static bool GroupsAllowInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup { Enabled: true, Interactable: false }) return false;
        }
        return true;
    }
}

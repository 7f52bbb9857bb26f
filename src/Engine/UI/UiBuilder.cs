using System.Numerics;

namespace Vesk.Engine.UI;

/// <summary>
/// Walks a canvas's tree once: lays out every active element (cached, see RectTransform), and fills the
/// draw list (hierarchy order) and the hit list. No allocation once the lists have grown.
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

    public static void Build(Canvas canvas)
    {
        canvas.Items.Clear();
        canvas.Hits.Clear();
        if (!canvas.IsShown || canvas.IsNested) return;
        var root = canvas.RectTransform;
        root.RefreshInPass(null);
        Visit(canvas, root, new Inherited(1f, true, Matrix3x2.Identity, false, null, Vector4.One));
    }

    private static void Visit(Canvas canvas, RectTransform rect, Inherited inherited)
    {
        var obj = rect.Owner;
        float alpha = inherited.Alpha;
        bool blocks = inherited.Blocks;
        var feedback = inherited.Feedback;
        bool hasFeedback = inherited.HasFeedback;
        var tintTarget = inherited.TintTarget;
        var tint = inherited.Tint;

        // Concrete type tests and the inner lists: this walk runs over every shown element each frame, and
        // generic or interface lookups were most of its cost.
        var comps = obj.ComponentList;
        bool hasGraphic = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is RectTransform) continue;
            if (comp is Graphic) hasGraphic = true;
            else if (comp is CanvasGroup group)
            {
                if (!group.Enabled) continue;
                alpha *= group.Alpha;
                blocks &= group.BlocksRaycasts;
            }
            else if (comp is Selectable { Enabled: true } selectable)
            {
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
            }
        }

        for (int i = 0; hasGraphic && i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { Enabled: true } g) continue;
            if (g.RaycastTarget && blocks) canvas.Hits.Add(new HitEntry(g, rect));
            var color = g.Color;
            if (ReferenceEquals(g, tintTarget)) color *= tint;
            color.W *= alpha;
            if (color.W <= 0.001f) continue;
            if (g is Text text) text.Layout();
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
                ShadowColor = g is Text shadowed ? shadowed.ShadowColor with { W = shadowed.ShadowColor.W * alpha * g.Color.W } : default,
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
            Visit(canvas, childRect, new Inherited(alpha, blocks, feedback, hasFeedback, tintTarget, tint));
        }
    }

    private static RectTransform? RectOf(SceneObject obj)
    {
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform r) return r;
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

using Vesk.Engine;

namespace Quillfern.Framework.Components;

/// <summary>A marker that content tools draw around; it does nothing in the running game.</summary>
public sealed class GizmoDrawer : Behaviour;

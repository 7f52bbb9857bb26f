using Vesk.Engine;

namespace Quillfern.Framework.Events;

/// <summary>An event whose listeners take a scene object.</summary>
public class SceneObjectEvent : EngineEvent<SceneObject>;

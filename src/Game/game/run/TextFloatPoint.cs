using Quillfern.Framework.Core;

// Marks where floating texts rise from on a model (above the head). The enemy detaches it after the
// model is built and keeps its world position.
public class TextFloatPoint : QfBehaviour
{
}

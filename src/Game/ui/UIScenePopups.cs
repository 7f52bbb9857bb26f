using Quillfern.Framework.Core;

// Marks the scene's pop-up layer; it carries no behaviour of its own.
public class UIScenePopups : QfMonoSingleton<UIScenePopups>
{
}

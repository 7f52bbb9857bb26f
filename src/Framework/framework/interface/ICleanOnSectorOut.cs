using System.Collections;

namespace Quillfern.Framework.Interface;

/// <summary>Something that tidies itself up, possibly over several frames, when its sector leaves play.</summary>
public interface ICleanOnSectorOut
{
    IEnumerator Clean();
}

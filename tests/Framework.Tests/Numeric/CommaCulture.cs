/*
 * Swaps the current culture for de-DE around one delegate, returns its result, and puts both
 * cultures back even if the delegate throws.
 */
using System.Globalization;

namespace Vesk.Tests.Framework.Numeric;

// Runs code under a culture that writes "1.234,5": our number texts must not notice.
internal static class CommaCulture
{
    public static T Run<T>(Func<T> action)
    {
        CultureInfo saved = CultureInfo.CurrentCulture, savedUi = CultureInfo.CurrentUICulture;
        var comma = new CultureInfo("de-DE");
        // Without a real decimal comma, as when globalization data is missing, the callers' checks
        // would pass without proving anything.
        Assert.Equal(",", comma.NumberFormat.NumberDecimalSeparator);
        try
        {
            CultureInfo.CurrentCulture = comma;
            CultureInfo.CurrentUICulture = comma;
            return action();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
            CultureInfo.CurrentUICulture = savedUi;
        }
    }
}

/*
 * Builds display text from a composite format string and one to sixteen arguments. The argument
 * count at the call site picks the Format overload, and each one works alone: it rejects a null
 * format, then hands the same values either to the installed helper or to string.Format with the
 * current culture. The overloads share one static field, set through SetTextHelper, so swapping
 * the helper affects every later call. No setup is needed, since the built-in path works while no
 * helper is set. The overloads don't delegate to one another, so a changed rule must be repeated
 * in each.
 */
using System.Globalization;

namespace Tolvane;

public static partial class Utility
{
    /// <summary>Text formatting with positional placeholders, replaceable through a text helper.</summary>
    public static partial class Text
    {
        /// <summary>
        /// Null, the initial state, selects the built-in path. The field is static and so shared by
        /// all callers, and it is looked up on each call instead of being captured, so a new helper
        /// takes effect from the next Format call.
        /// </summary>
        private static ITextHelper? s_TextHelper;

        /// <summary>Installs a replacement formatter; null restores the built-in formatting.</summary>
        public static void SetTextHelper(ITextHelper? textHelper) => s_TextHelper = textHelper;

        /// <summary>Formats 1 argument into the format text ("{0}", "{1}" ...).</summary>
        public static string Format<T1>(string format, T1 arg1)
        {
            // Checked before the branch so that a helper never receives a null format and both
            // paths fail with the same exception type; string.Format alone would throw
            // ArgumentNullException. An empty format passes, and the built-in path then returns
            // empty text.
            if (format == null)
            {
                throw new TolvaneException("Format is invalid.");
            }

            // The current culture decides separators, so "{0:F2}" with 1.5 gives "1.50" under
            // en-US but "1,50" under de-DE; text that must be parsed back elsewhere should not
            // rely on it. Because the static type is T1, an array passed here counts as one
            // argument and is not spread over several placeholders.
            return s_TextHelper != null ? s_TextHelper.Format(format, arg1) : string.Format(CultureInfo.CurrentCulture, format, arg1);
        }

        /// <summary>Formats 2 arguments into the format text ("{0}", "{1}" ...).</summary>
        public static string Format<T1, T2>(string format, T1 arg1, T2 arg2)
        {
            if (format == null)
            {
                throw new TolvaneException("Format is invalid.");
            }

            // Placeholders go by index, not by order of appearance, and may repeat: "{1}-{0}-{1}"
            // with 3 and 7 gives "7-3-7" on the built-in path.
            return s_TextHelper != null ? s_TextHelper.Format(format, arg1, arg2) : string.Format(CultureInfo.CurrentCulture, format, arg1, arg2);
        }

        /// <summary>Formats 3 arguments into the format text ("{0}", "{1}" ...).</summary>
        public static string Format<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3)
        {
            if (format == null)
            {
                throw new TolvaneException("Format is invalid.");
            }

            // Three is the largest count for which string.Format has an overload with separate
            // object parameters. Value types are boxed on this path, because those parameters are
            // of type object.
            return s_TextHelper != null ? s_TextHelper.Format(format, arg1, arg2, arg3) : string.Format(CultureInfo.CurrentCulture, format, arg1, arg2, arg3);
        }

        /// <summary>Formats 4 arguments into the format text ("{0}", "{1}" ...).</summary>
        public static string Format<T1, T2, T3, T4>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
        {
            if (format == null)
            {
                throw new TolvaneException("Format is invalid.");
            }

            // From four arguments on, the built-in call goes through the params form of
            // string.Format, so the values are gathered into a list as well as boxed.
            return s_TextHelper != null ? s_TextHelper.Format(format, arg1, arg2, arg3, arg4) : string.Format(CultureInfo.CurrentCulture, format, arg1, arg2, arg3, arg4);
        }

        /// <summary>Formats 5 arguments into the format text ("{0}", "{1}" ...).</summary>
        public static string Format<T1, T2, T3, T4, T5>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
        {
            if (format == null)
            {
                throw new TolvaneException("Format is invalid.");
            }

            // A null argument is not an error for string.Format and prints as nothing: "[{4}]"
            // with a null fifth argument gives "[]".
            return s_TextHelper != null ? s_TextHelper.Format(format, arg1, arg2, arg3, arg4, arg5) : string.Format(CultureInfo.CurrentCulture, format, arg1, arg2, arg3, arg4, arg5);
        }

        /// <summary>Formats 6 arguments into the format text ("{0}", "{1}" ...).</summary>
        public static string Format<T1, T2, T3, T4, T5, T6>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
        {
            if (format == null)
            {
                throw new TolvaneException("Format is invalid.");
            }

            // The part after a colon is passed to the argument's own formatting, so "{5:D3}" with
            // an int 7 as sixth argument gives "007".
            return s_TextHelper != null ? s_TextHelper.Format(format, arg1, arg2, arg3, arg4, arg5, arg6) : string.Format(CultureInfo.CurrentCulture, format, arg1, arg2, arg3, arg4, arg5, arg6);
        }

        /// <summary>Formats 7 arguments into the format text ("{0}", "{1}" ...).</summary>
        public static string Format<T1, T2, T3, T4, T5, T6, T7>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7)
        {
            if (format == null)
            {
                throw new TolvaneException("Format is invalid.");
            }

            // A number after a comma sets a minimum width, right-aligned when positive and
            // left-aligned when negative: "{6,4}" with 42 gives two spaces and "42". Longer values
            // are not cut.
            return s_TextHelper != null ? s_TextHelper.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7) : string.Format(CultureInfo.CurrentCulture, format, arg1, arg2, arg3, arg4, arg5, arg6, arg7);
        }

        /// <summary>Formats 8 arguments into the format text ("{0}", "{1}" ...).</summary>
        public static string Format<T1, T2, T3, T4, T5, T6, T7, T8>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8)
        {
            if (format == null)
            {
                throw new TolvaneException("Format is invalid.");
            }

            // Arguments without a placeholder are ignored by string.Format, so a format that uses
            // just "{7}" is valid and prints the eighth argument alone.
            return s_TextHelper != null ? s_TextHelper.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8) : string.Format(CultureInfo.CurrentCulture, format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8);
        }

        /// <summary>Formats 9 arguments into the format text ("{0}", "{1}" ...).</summary>
        public static string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9)
        {
            if (format == null)
            {
                throw new TolvaneException("Format is invalid.");
            }

            // Literal braces must be doubled on the built-in path: "{{8}}" prints "{8}" and does
            // not use the ninth argument, while a lone brace throws FormatException.
            return s_TextHelper != null ? s_TextHelper.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9) : string.Format(CultureInfo.CurrentCulture, format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9);
        }

        /// <summary>Formats 10 arguments into the format text ("{0}", "{1}" ...).</summary>
        public static string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10)
        {
            if (format == null)
            {
                throw new TolvaneException("Format is invalid.");
            }

            return s_TextHelper != null ? s_TextHelper.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10) : string.Format(CultureInfo.CurrentCulture, format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10);
        }

        /// <summary>Formats 11 arguments into the format text ("{0}", "{1}" ...).</summary>
        public static string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11)
        {
            if (format == null)
            {
                throw new TolvaneException("Format is invalid.");
            }

            // Indexes are read as whole decimal numbers, so "{10}" means the eleventh argument;
            // the second argument followed by a zero is written "{1}0".
            return s_TextHelper != null ? s_TextHelper.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11) : string.Format(CultureInfo.CurrentCulture, format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11);
        }

        /// <summary>Formats 12 arguments into the format text ("{0}", "{1}" ...).</summary>
        public static string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12)
        {
            if (format == null)
            {
                throw new TolvaneException("Format is invalid.");
            }

            return s_TextHelper != null ? s_TextHelper.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12) : string.Format(CultureInfo.CurrentCulture, format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12);
        }

        /// <summary>Formats 13 arguments into the format text ("{0}", "{1}" ...).</summary>
        public static string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13)
        {
            if (format == null)
            {
                throw new TolvaneException("Format is invalid.");
            }

            // A format specifier has no effect on a type that does not support one: "{12:X}" with
            // a string prints that string unchanged.
            return s_TextHelper != null ? s_TextHelper.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13) : string.Format(CultureInfo.CurrentCulture, format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13);
        }

        /// <summary>Formats 14 arguments into the format text ("{0}", "{1}" ...).</summary>
        public static string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14)
        {
            if (format == null)
            {
                throw new TolvaneException("Format is invalid.");
            }

            // Inserted values are not scanned again, so an argument whose text is "{0}" appears
            // literally in the built-in result.
            return s_TextHelper != null ? s_TextHelper.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14) : string.Format(CultureInfo.CurrentCulture, format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14);
        }

        /// <summary>Formats 15 arguments into the format text ("{0}", "{1}" ...).</summary>
        public static string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15)
        {
            if (format == null)
            {
                throw new TolvaneException("Format is invalid.");
            }

            // Inserting an argument before others shifts their indexes without a compile error, so
            // existing format texts must be renumbered along with the call.
            return s_TextHelper != null ? s_TextHelper.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15) : string.Format(CultureInfo.CurrentCulture, format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15);
        }

        /// <summary>Formats 16 arguments into the format text ("{0}", "{1}" ...).</summary>
        public static string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15, T16 arg16)
        {
            if (format == null)
            {
                throw new TolvaneException("Format is invalid.");
            }

            // The highest valid index here is 15; "{16}" makes string.Format throw
            // FormatException, which is not caught or turned into a TolvaneException. The helper's
            // result or exception likewise reaches the caller as it is, with no fallback to the
            // built-in path. A further overload would also need an ITextHelper that accepts the
            // same number of arguments.
            return s_TextHelper != null ? s_TextHelper.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15, arg16) : string.Format(CultureInfo.CurrentCulture, format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15, arg16);
        }
    }
}

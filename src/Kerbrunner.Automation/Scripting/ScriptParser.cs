/*
 * Turns script text into ScriptLine records, one for each line that holds a word. Parse cuts the
 * text at newlines and passes each piece to Split, which walks it character by character; the
 * first word becomes the command, the rest its arguments. An unclosed quote ends the whole parse
 * with a ScriptException.
 */
using System.Text;

namespace Kerbrunner.Automation.Scripting;

/// <summary>Splits a script into lines of words; double quotes group words, \" and \\ escape inside them, # starts a comment.</summary>
public static class ScriptParser
{
    public static List<ScriptLine> Parse(string text, string fileName)
    {
        var lines = new List<ScriptLine>();
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counted before blank and comment lines are skipped, so numbers match the script's
            // own lines, from 1.
            number++;
            var line = raw.TrimEnd('\r');
            var words = Split(line, fileName, number);
            if (words.Count == 0)
            {
                continue;
            }

            lines.Add(new ScriptLine(number, words[0], words.GetRange(1, words.Count - 1), line.Trim()));
        }

        return lines;
    }

    private static List<string> Split(string line, string fileName, int number)
    {
        var words = new List<string>();
        var current = new StringBuilder();
        var inQuotes = false;
        // Kept apart from the length of current, so that "" still gives an empty word.
        var hasWord = false;
        for (var i = 0; i < line.Length; i++)
        {
            var ch = line[i];
            if (inQuotes)
            {
                // A backslash before any other character is kept as written, and a # in quotes is
                // plain text.
                if (ch == '\\' && i + 1 < line.Length && (line[i + 1] == '"' || line[i + 1] == '\\'))
                {
                    current.Append(line[++i]);
                }
                else if (ch == '"')
                {
                    inQuotes = false;
                }
                else
                {
                    current.Append(ch);
                }

                continue;
            }

            if (ch == '#')
            {
                break;
            }

            if (char.IsWhiteSpace(ch))
            {
                if (hasWord)
                {
                    words.Add(current.ToString());
                    current.Clear();
                    hasWord = false;
                }

                continue;
            }

            if (ch == '"')
            {
                // A quote neither starts nor ends a word by itself: ab"c d"e gives the single word
                // abc de.
                inQuotes = true;
                hasWord = true;
                continue;
            }

            current.Append(ch);
            hasWord = true;
        }

        if (inQuotes)
        {
            throw new ScriptException($"{fileName}:{number}: a quoted text is not closed");
        }

        if (hasWord)
        {
            words.Add(current.ToString());
        }

        return words;
    }
}

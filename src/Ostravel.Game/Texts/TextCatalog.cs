/*
 * Builds the rows that an export writes: entries are numbered from 1 within their own table, and
 * each gets the places DictionaryCheck recorded for its English text. A table the library does not
 * have is skipped.
 */
using Ostravel.Engine;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Texts;

/// <summary>Every text of the content's tables in the dictionary's order, with where each is shown.</summary>
public static class TextCatalog
{
    public static List<TranslationRow> Rows(ContentLibrary library)
    {
        var uses = DictionaryCheck.Check(library).Uses;
        var rows = new List<TranslationRow>();
        foreach (var name in GameLanguage.TextTables)
        {
            if (library.FindTexts(name) is not { } table)
                continue;
            int number = 0;
            foreach (var entry in table.Entries)
            {
                // A text with no recorded use gets an empty list, which PoFile.Write turns into
                // its "shown nowhere" remark.
                rows.Add(new TranslationRow(entry.En, entry.Id)
                {
                    Table = name,
                    Number = ++number,
                    Places = uses.TryGetValue(entry.En, out var places) ? places : [],
                });
            }
        }
        return rows;
    }
}

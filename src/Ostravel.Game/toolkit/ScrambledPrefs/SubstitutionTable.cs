namespace Ostravel.Game.Toolkit.ScrambledPrefs;

/// <summary>
/// The scrambled store's substitution table: each letter and digit, a hyphen, and its four-character code
/// (lower-case letters and digits, no "s", pairwise distinct). Stored data reads back only with this same
/// table, so it never changes.
/// </summary>
public static class SubstitutionTable
{
    public static IReadOnlyList<string> Entries { get; } =
    [
        "a-h068", "b-rbv8", "c-kaan", "d-fouu", "e-7noi", "f-2vii", "g-48ci", "h-v9cp",
        "i-kvze", "j-nhmf", "k-2cl8", "l-w52f", "m-lro6", "n-n1yj", "o-a18q", "p-ev56",
        "q-wvqr", "r-vibt", "s-8e9y", "t-mmtv", "u-hel5", "v-9ame", "w-5qe0", "x-ixcq",
        "y-5x82", "z-9q0v", "A-znh4", "B-t587", "C-7248", "D-5vkj", "E-fzn1", "F-fgwj",
        "G-ou1n", "H-h55d", "I-n0l1", "J-xfmg", "K-6pb1", "L-tbex", "M-mn4x", "N-ygtn",
        "O-wi0r", "P-i74z", "Q-7jvj", "R-3lxq", "S-fzhe", "T-qrjk", "U-fwkz", "V-xvgy",
        "W-wnub", "X-hgj9", "Y-5kjx", "Z-hjnq", "0-ti5j", "1-e8wt", "2-6c7e", "3-kk3n",
        "4-8at5", "5-9dd4", "6-fdvx", "7-i8zb", "8-2n0m", "9-gczx",
    ];
}

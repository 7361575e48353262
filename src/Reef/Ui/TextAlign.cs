/*
 * Names a label's horizontal alignments; Label starts at Center, not the zero value Left.
 */
namespace Reef.Ui;

public enum TextAlign { Left, Center, Right }

/*
 * Names the ways a slider can run; LeftToRight, being zero, is Slider's default.
 */
namespace Reef.Ui;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

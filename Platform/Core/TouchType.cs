/*
 * Tells what kind of contact a Touch is; Direct is zero, so a default Touch has it.
 */
namespace Kiv.Platform;

public enum TouchType { Direct, Indirect, Stylus }

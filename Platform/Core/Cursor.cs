namespace Kiv.Platform;

/// <summary>The pointer's shape: the hand over what a click would act on, the arrow elsewhere.</summary>
public enum Cursor { Arrow, Hand }

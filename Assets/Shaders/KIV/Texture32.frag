// placeholder until the real program lands

// Placeholder until the level tool lands.
return 2;
